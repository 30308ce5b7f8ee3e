using System.Diagnostics;
using System.Runtime;
using System.Runtime.InteropServices;

namespace CardTranslator.Cli;

/// <summary>
/// cardtr runs with the workstation garbage collector: a lone card, a translation or a card list
/// is done sooner with one heap than with a heap and a thread per core to set up (one card: about
/// 17 ms against 30). A batch on several threads allocates on all of them at once, and only a heap
/// per core (the server collector) lets eight threads do several times the work of one; the
/// collector is chosen when a process starts, so such a batch starts cardtr again with it and
/// waits for it, the standard streams handed down as they are.
/// </summary>
internal static partial class CollectorChoice
{
    // Set for the second cardtr, so that it never starts a third.
    private const string STARTED_AGAIN = "CARDTR_SERVER_COLLECTOR";

    // A file of cards this small is translated before a second process would pay.
    private const long SMALL_INPUT = 64 * 1024;

    private const int SIGINT = 2, SIGTERM = 15;

    // The runtime's setting for the number of heaps; its numbers are read as hexadecimal.
    private const string HEAP_COUNT = "DOTNET_GCHeapCount";

    /// <summary>
    /// Whether this run is a batch on several threads that the server collector suits, in a process
    /// without it; <paramref name="parse"/> is the command line parsed, when it had to be, for the run here.
    /// </summary>
    public static bool WantsServer(string[] args, CliConsole console, out System.CommandLine.ParseResult? parse, out int jobs)
    {
        parse = null;
        jobs = 1;
        if (GCSettings.IsServerGC || Environment.GetEnvironmentVariable(STARTED_AGAIN) is not null) return false;
        if (console.In is null || args.Length == 0 || args[0] != "batch") return false;
        if (args.Any(a => a is "--help" or "-h" or "-?" or "/?" or "/h")) return false;
        parse = Program.BuildRoot(console).Parse(args);
        if (parse.Errors.Count > 0 || parse.CommandResult.Command.Name != "batch") return false;
        jobs = parse.GetValue<int>("--jobs");
        if (jobs <= 1) return false;
        return !InputIsSmallFile();
    }

    // What a batch of a few hundred cards allocates in all, start-up included (about 45 MiB for
    // 190 cards); a longer batch collects as usual once it has allocated this much.
    private const long FIRST_COLLECTION_AFTER = 64L << 20;

    /// <summary>
    /// For a batch run with the workstation collector: holds off the first collection until the
    /// batch has allocated <see cref="FIRST_COLLECTION_AFTER"/>. Left to itself the collector runs
    /// a full collection a few cards in, when the list indexes' large tables pass the first
    /// budget for large objects, and marks and moves the whole dictionary (10–17 ms in a batch
    /// of 190 cards that takes 150); this early the heap is nearly empty and a collection costs
    /// about a millisecond. Nothing changes for a process that collects otherwise.
    /// </summary>
    public static void PostponeFirstCollection(string[] args)
    {
        if (GCSettings.IsServerGC || args.Length == 0 || args[0] != "batch") return;
        try
        {
            GC.TryStartNoGCRegion(FIRST_COLLECTION_AFTER);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException)
        {
            // Not allowed here: the batch collects as usual.
        }
    }

    private static bool InputIsSmallFile()
    {
        try
        {
            var input = new FileInfo("/proc/self/fd/0");
            var target = input.LinkTarget is { } link ? new FileInfo(link) : input;
            return target.Exists && target.Length <= SMALL_INPUT;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>
    /// Runs the same command line in a new cardtr with the server collector and returns its exit
    /// status. An interrupt or a termination is passed on to it, and this process waits for it
    /// to end its run (between two output lines, as always).
    /// </summary>
    public static int RunWithServerCollector(string[] args, CliConsole console, int jobs)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        start.Environment["DOTNET_gcServer"] = "1";
        // A heap for each thread that translates rather than one for each core: the collector
        // makes every heap's thread take part in a collection, and those on cores the batch does
        // not use (or another program does) only make the others wait. A count the user set stays.
        if (Environment.GetEnvironmentVariable(HEAP_COUNT) is null)
            start.Environment[HEAP_COUNT] = Math.Min(jobs, Environment.ProcessorCount).ToString("X");
        start.Environment[STARTED_AGAIN] = "1";
        Process child;
        try
        {
            child = Process.Start(start)!;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            // Not started: the batch runs here, with the collector this process has.
            console.Error.WriteLine($"cardtr: could not start a batch process of its own ({e.Message}); translating here");
            return Program.Run(args, console);
        }
        using (child)
        using (PosixSignalRegistration.Create(PosixSignal.SIGINT, c => PassOn(c, child, SIGINT)))
        using (PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => PassOn(c, child, SIGTERM)))
        {
            child.WaitForExit();
            return child.ExitCode;
        }
    }

    private static void PassOn(PosixSignalContext signal, Process child, int number)
    {
        signal.Cancel = true;
        try
        {
            if (!child.HasExited) kill(child.Id, number);
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int signal);
}
