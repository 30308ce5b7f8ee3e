using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace CardTranslator.Cli;

/// <summary>
/// <c>cardtr ocr</c> runs the OCR engine in a child process of its own (this same program, told so
/// by <see cref="WORKER_VARIABLE"/>). Tesseract ends the whole process on some damaged trained
/// data (an assertion, an allocation of gigabytes, a bad pointer) instead of failing: in the child
/// that death is seen, and reported as a reason with exit status 1. The engine's and the image
/// libraries' own lines on standard error (progress notes, warnings) go to a log that only such a
/// report quotes, so the command's messages stay its own.
/// </summary>
internal static partial class OcrWorker
{
    /// <summary>Set in the child: the file its native libraries' standard error goes to.</summary>
    internal const string WORKER_VARIABLE = "CARDTR_OCR_WORKER";

    private const int STDERR = 2;
    private const int MOST_QUOTED = 300;

    /// <summary>True in the child, which runs the engine itself.</summary>
    public static bool IsWorker => Environment.GetEnvironmentVariable(WORKER_VARIABLE) is { Length: > 0 };

    /// <summary>
    /// In the child: sends the native libraries' standard error to the log the parent named. The
    /// runtime's own standard error was opened on a copy of the descriptor before, so the
    /// command's messages still reach the parent.
    /// </summary>
    public static void SendNativeMessagesToLog()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(WORKER_VARIABLE) is not { Length: > 0 } log) return;
        try
        {
            using var file = new FileStream(log, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
            file.Seek(0, SeekOrigin.End);
            dup2((int)file.SafeFileHandle.DangerousGetHandle(), STDERR);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            // The lines then reach standard error as they would without a worker.
        }
    }

    /// <summary>
    /// Runs <c>cardtr</c> with <paramref name="args"/> as a child and passes its output and messages
    /// on; returns its exit status, or 1 with a reason when it died. Null when no child can be
    /// started (the caller then runs the engine itself).
    /// </summary>
    public static int? Run(IReadOnlyList<string> args, TextWriter output, TextWriter error, string imagePath)
    {
        if (Program() is not { } program) return null;
        string log = Path.Join(Path.GetTempPath(), $"cardtr-ocr-{Guid.NewGuid():N}.log");
        try
        {
            using (new FileStream(log, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite)) { }
            var start = new ProcessStartInfo(program)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                StandardOutputEncoding = new UTF8Encoding(false),
                StandardErrorEncoding = new UTF8Encoding(false),
            };
            foreach (string arg in args) start.ArgumentList.Add(arg);
            start.Environment[WORKER_VARIABLE] = log;
            using var child = System.Diagnostics.Process.Start(start);
            if (child is null) return null;
            var printed = child.StandardOutput.ReadToEndAsync();
            var messages = child.StandardError.ReadToEndAsync();
            child.WaitForExit();
            output.Write(printed.Result);
            error.Write(messages.Result);
            if (Signal(child.ExitCode) is not { } signal) return child.ExitCode;
            string native = LastLine(log) is { } line ? $" (its last words: {line})" : "";
            error.WriteLine($"The OCR engine ended abnormally ({signal}) while loading its trained data or reading {imagePath}{native}. "
                + "Its trained data is likely damaged: name a sound copy with --data, or remove the damaged one to have it installed again.");
            return 1;
        }
        catch (Exception e) when (e is Win32Exception or IOException or UnauthorizedAccessException)
        {
            return null;
        }
        finally
        {
            try
            {
                File.Delete(log);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A log left in the temporary folder holds nothing but the engine's notes.
            }
        }
    }

    // This program: the native cardtr, or the one beside the assemblies when they run in a host.
    private static string? Program()
    {
        if (Environment.ProcessPath is { } self && Path.GetFileName(self) == "cardtr") return self;
        string beside = Path.Join(AppContext.BaseDirectory, "cardtr");
        return File.Exists(beside) ? beside : null;
    }

    // A process ended by a signal exits, as the runtime reports it, with 128 + the signal's number.
    private static string? Signal(int status) => status switch
    {
        128 + 4 => "SIGILL",
        128 + 6 => "SIGABRT",
        128 + 7 => "SIGBUS",
        128 + 8 => "SIGFPE",
        128 + 11 => "SIGSEGV",
        _ => null,
    };

    // The engine's last line, printable and short: it may hold any bytes the data made it write.
    private static string? LastLine(string log)
    {
        try
        {
            var info = new FileInfo(log);
            if (!info.Exists || info.Length == 0) return null;
            using var stream = info.OpenRead();
            stream.Seek(Math.Max(0, info.Length - 4096), SeekOrigin.Begin);
            string tail = new StreamReader(stream, Encoding.UTF8).ReadToEnd();
            string? last = tail.Split('\n').Select(l => l.Trim()).LastOrDefault(l => l.Length > 0);
            if (last is null) return null;
            var printable = new string(last.Select(c => char.IsControl(c) ? '?' : c).ToArray());
            return printable.Length > MOST_QUOTED ? printable[..MOST_QUOTED] + "…" : printable;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int dup2(int oldFd, int newFd);
}
