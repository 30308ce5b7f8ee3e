using System.CommandLine;
using System.Text;

namespace CardTranslator.Cli;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.InputEncoding = new UTF8Encoding(false);
        Console.OutputEncoding = new UTF8Encoding(false);
        return Run(args, new CliConsole(Console.In, Console.Out, Console.Error));
    }

    /// <summary>Runs the command line against the given streams; returns the exit status.</summary>
    public static int Run(string[] args, CliConsole console)
    {
        var root = BuildRoot(console);
        var config = new InvocationConfiguration { Output = console.Out, Error = console.Error };
        return root.Parse(args).Invoke(config);
    }

    public static RootCommand BuildRoot(CliConsole console)
    {
        var root = new RootCommand("cardtr: translates the English rules text of cards into Japanese rules text, offline.");
        root.Subcommands.Add(TranslateCommand.Create(console));
        root.Subcommands.Add(SpoilerCommand.Create(console));
        root.Subcommands.Add(BatchCommand.Create(console));
        root.Subcommands.Add(OcrCommand.Create());
        root.Subcommands.Add(CheckDataCommand.Create(console));
        return root;
    }
}
