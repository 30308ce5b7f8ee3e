using System.Diagnostics;

namespace CardTranslator.Cli.Tests;

/// <summary>
/// Runs the <c>cardtr</c> program itself, for what only a whole process shows: closed and full
/// standard streams, signals. <c>CARDTR_BINARY</c> names the program to run (./test.sh sets it to the
/// published native one); without it, the build next to these tests.
/// </summary>
internal static class CardtrProcess
{
    public static readonly TimeSpan TIME_LIMIT = TimeSpan.FromSeconds(30);

    public static string Binary { get; } =
        Environment.GetEnvironmentVariable("CARDTR_BINARY") is { Length: > 0 } named
            ? Path.GetFullPath(named)
            : Path.Join(AppContext.BaseDirectory, "cardtr");

    /// <summary>
    /// Starts <c>sh -c SCRIPT</c> with the program as <c>$0</c>, so the script can redirect its
    /// streams (<c>exec "$0" batch &lt;&amp;-</c>). Standard output and error are pipes to the test.
    /// </summary>
    public static Process Start(string script)
    {
        Assert.True(File.Exists(Binary), $"cardtr not found at {Binary}: build the solution, or set CARDTR_BINARY");
        var start = new ProcessStartInfo("/bin/sh")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(script);
        start.ArgumentList.Add(Binary);
        return Process.Start(start)!;
    }

    /// <summary>Runs the script to its end; fails the test if it takes longer than <see cref="TIME_LIMIT"/>.</summary>
    public static (int exit, string output, string error) Run(string script)
    {
        using var process = Start(script);
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        WaitOrKill(process);
        return (process.ExitCode, output.Result, error.Result);
    }

    public static void WaitOrKill(Process process)
    {
        if (process.WaitForExit(TIME_LIMIT)) return;
        process.Kill(entireProcessTree: true);
        Assert.Fail($"cardtr was still running after {TIME_LIMIT.TotalSeconds} s");
    }
}
