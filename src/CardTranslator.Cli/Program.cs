using System.CommandLine;
using System.Runtime.InteropServices;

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
        // Ctrl+C and SIGTERM end the run between two lines, never inside one.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, signal =>
        {
            signal.Cancel = true;
            output.StopAfterCurrentWrite(ExitStatus.INTERRUPTED);
        });
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, signal =>
        {
            signal.Cancel = true;
            output.StopAfterCurrentWrite(ExitStatus.TERMINATED);
        });
        return Run(args, console);
    }

    /// <summary>Runs the command line against the given streams; returns the exit status (<see cref="ExitStatus"/>).</summary>
    public static int Run(string[] args, CliConsole console)
    {
        var root = BuildRoot(console);
        var config = new InvocationConfiguration
        {
            Output = console.Out,
            Error = console.Error,
            EnableDefaultExceptionHandler = false,
            ProcessTerminationTimeout = null,
        };
        try
        {
            var parse = root.Parse(args);
            int status = parse.Invoke(config);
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

    public static RootCommand BuildRoot(CliConsole console)
    {
        var root = new RootCommand("cardtr: translates the English rules text of cards into Japanese rules text, offline.");
        root.Subcommands.Add(TranslateCommand.Create(console));
        root.Subcommands.Add(SpoilerCommand.Create(console));
        root.Subcommands.Add(BatchCommand.Create(console));
        root.Subcommands.Add(OcrCommand.Create());
        return root;
    }
}
