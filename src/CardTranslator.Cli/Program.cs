using System.CommandLine;
using System.CommandLine.Invocation;

namespace CardTranslator.Cli;

public static class Program
{
    public static int Main(string[] args)
    {
        var console = StandardStreams.Open(out var output);
        if (output is null)
        {
            console.Error.WriteLine("cardtr: standard output is closed: there is nowhere to write the result");
            return ExitStatus.FATAL;
        }
        if (CollectorChoice.WantsServer(args, console, out var parsed, out int jobs)) return CollectorChoice.RunWithServerCollector(args, console, jobs);
        CollectorChoice.PostponeFirstCollection(args);
        return Run(args, console, parsed);
    }

    /// <summary>
    /// Runs the command line against the given streams; returns the exit status (<see cref="ExitStatus"/>).
    /// <paramref name="parsed"/> is the same command line parsed already against these streams, if it was.
    /// </summary>
    public static int Run(string[] args, CliConsole console, ParseResult? parsed = null)
    {
        var config = new InvocationConfiguration
        {
            Output = console.Out,
            Error = console.Error,
            EnableDefaultExceptionHandler = false,
            ProcessTerminationTimeout = null,
        };
        try
        {
            var parse = parsed ?? BuildRoot(console).Parse(args);
            // A usage error is told on standard error alone: the help would land in the output.
            if (parse.Action is ParseErrorAction usage) usage.ShowHelp = false;
            int status = parse.Invoke(config);
            if (parse.Errors.Count > 0)
                console.Error.WriteLine($"Run '{UsageHint(parse)} --help' for the usage.");
            console.Out.Flush();
            return parse.Errors.Count > 0 ? ExitStatus.FATAL : status;
        }
        catch (OutputFailedException e)
        {
            if (e.ReaderGone) return ExitStatus.OUTPUT_CLOSED;
            console.Error.WriteLine($"cardtr: cannot write the output: {e.Message}");
            return ExitStatus.FATAL;
        }
        catch (Exception e)
        {
            // Not expected; one line rather than a stack trace, and the status says the run stopped.
            console.Error.WriteLine($"cardtr: internal error: {e.GetType().Name}: {e.Message}");
            return ExitStatus.FATAL;
        }
    }

    private static string UsageHint(ParseResult parse)
    {
        var names = new List<string>();
        for (var command = parse.CommandResult; command is not null; command = command.Parent as System.CommandLine.Parsing.CommandResult)
            names.Insert(0, command.Command is RootCommand ? "cardtr" : command.Command.Name);
        return string.Join(' ', names);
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
