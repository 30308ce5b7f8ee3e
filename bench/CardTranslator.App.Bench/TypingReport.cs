using System.Diagnostics;
using System.Text.Json.Nodes;

namespace CardTranslator.App.Bench;

/// <summary>
/// Frame times in a real window while typing into a long card: each app binary opens the
/// single-card screen with a 40-line invented card, types characters one per frame through its
/// automation options and writes its frame times to a state file. Runs of the binaries are
/// interleaved, so a busy machine slows them alike. Needs a display (run it under xvfb-run).
/// </summary>
public static class TypingReport
{
    public const string Usage =
        "usage: CardTranslator.App.Bench typing [--app PATH]... [--runs N] [--chars N]\n" +
        "  --app PATH   an app binary to measure (repeatable; default: the app built with this bench)\n" +
        "  --runs N     runs of each binary, interleaved (default 3)\n" +
        "  --chars N    characters typed per run, one per frame (default 300)";

    private const string Typed = " When this creature enters, destroy target artifact or enchantment an opponent controls. Draw a card.";

    public static int Run(string[] args)
    {
        var apps = new List<string>();
        int runs = 3, chars = 300;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--app" when i + 1 < args.Length: apps.Add(Path.GetFullPath(args[++i])); break;
                case "--runs" when i + 1 < args.Length && int.TryParse(args[i + 1], out runs) && runs > 0: i++; break;
                case "--chars" when i + 1 < args.Length && int.TryParse(args[i + 1], out chars) && chars > 0: i++; break;
                default:
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        if (apps.Count == 0) apps.Add(Path.Combine(AppContext.BaseDirectory, "CardTranslator.App"));
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("No display: run the report under xvfb-run -a.");
            return 1;
        }
        string card = LongCard.Of(40);
        string typed = string.Concat(Enumerable.Repeat(Typed, chars / Typed.Length + 1))[..chars];
        var results = apps.ToDictionary(a => a, _ => new Measured());
        for (int run = 0; run < runs; run++)
            foreach (var app in apps)
                if (!RunOnce(app, card, typed, results[app], out var error))
                {
                    Console.Error.WriteLine($"{app}: {error}");
                    return 1;
                }

        Console.WriteLine($"Typing {chars} characters, one per frame, into a 40-line card ({card.Length} characters); {runs} runs each, interleaved.");
        for (int i = 0; i < apps.Count; i++) Console.WriteLine($"  app {i + 1}: {apps[i]}");
        Console.WriteLine("Frame times in ms (time from one drawn frame to the next while typing):");
        Console.WriteLine($"{"",-6} {"frames",7} {"median",7} {"p95",7} {"p99",7} {"max",7} {"peak MB",8}");
        for (int i = 0; i < apps.Count; i++)
        {
            string app = apps[i], name = $"app {i + 1}";
            var m = results[app];
            if (m.Frames.Count > 0)
            {
                var sorted = m.Frames.Order().ToList();
                double At(double f) => sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * f))];
                Console.WriteLine($"{name,-6} {sorted.Count,7} {At(0.5),7:F1} {At(0.95),7:F1} {At(0.99),7:F1} {sorted[^1],7:F1} {m.PeakBytes / 1e6,8:F0}");
            }
            else
            {
                // An app that does not list its frames reports only summaries of the whole run.
                Console.WriteLine($"{name,-6} whole run (it lists no frames of its own): median {m.WholeRunMedians.Order().ElementAt(m.WholeRunMedians.Count / 2):F1}, max {m.WholeRunMax:F1}, peak {m.PeakBytes / 1e6:F0} MB");
            }
        }
        return 0;
    }

    private sealed class Measured
    {
        public readonly List<double> Frames = [];
        public readonly List<double> WholeRunMedians = [];
        public double WholeRunMax;
        public long PeakBytes;
    }

    private static bool RunOnce(string app, string card, string typed, Measured into, out string error)
    {
        string dir = Directory.CreateTempSubdirectory("ct-typing-").FullName;
        string state = Path.Combine(dir, "state.json");
        var start = new ProcessStartInfo(app) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "--screen", "TextTranslator", "--input", card, "--type", typed, "--frames", "10", "--state", state })
            start.ArgumentList.Add(a);
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(dir, "config");
        // Its own data folder: the user's saved session stays as it is.
        start.Environment["CARDTRANSLATOR_DATA_DIR"] = Path.Combine(dir, "data");
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        var watch = Stopwatch.StartNew();
        while (!process.WaitForExit(50))
        {
            try
            {
                process.Refresh();
                into.PeakBytes = Math.Max(into.PeakBytes, process.PeakWorkingSet64);
            }
            catch (InvalidOperationException)
            {
                // The process ended between the two calls.
            }
            if (watch.Elapsed > TimeSpan.FromMinutes(5))
            {
                process.Kill(entireProcessTree: true);
                error = "did not finish within five minutes";
                return false;
            }
        }
        if (process.ExitCode != 0 || !File.Exists(state))
        {
            error = $"exited with {process.ExitCode}: {errors.Result}";
            return false;
        }
        var json = JsonNode.Parse(File.ReadAllText(state))!.AsObject();
        if (json["typing_frames"] is JsonArray frames)
            into.Frames.AddRange(frames.Select(f => (double)f!));
        else if (json["frame_ms"] is JsonObject whole)
        {
            into.WholeRunMedians.Add((double)whole["median"]!);
            into.WholeRunMax = Math.Max(into.WholeRunMax, (double)whole["max"]!);
        }
        Directory.Delete(dir, recursive: true);
        error = "";
        return true;
    }
}
