using System.Diagnostics;

namespace CardTranslator.App.Bench;

/// <summary>
/// The CPU an idle window takes: each app binary opens each screen in a real window and is left
/// alone (its automation waits for commands on standard input, as a user would not touch it);
/// after a few seconds to settle, the process's CPU time over a few seconds is read from /proc.
/// The camera screen plays a grey stand-in image. Runs of the binaries are interleaved, so a busy
/// machine slows them alike. Needs a display (run it under xvfb-run) and Linux's /proc.
/// </summary>
public static class IdleReport
{
    public const string Usage =
        "usage: CardTranslator.App.Bench idle [--app PATH]... [--runs N] [--seconds S]\n" +
        "  --app PATH    an app binary to measure (repeatable; default: the app built with this bench)\n" +
        "  --runs N      runs of each binary and screen, interleaved (default 2)\n" +
        "  --seconds S   seconds measured per run, after 4 s to settle (default 5)";

    private static readonly string[] Screens = ["MainMenu_Android", "TextTranslator", "SpoilerTranslator", "ARTranslator"];

    public static int Run(string[] args)
    {
        var apps = new List<string>();
        int runs = 2;
        double seconds = 5;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--app" when i + 1 < args.Length: apps.Add(Path.GetFullPath(args[++i])); break;
                case "--runs" when i + 1 < args.Length && int.TryParse(args[i + 1], out runs) && runs > 0: i++; break;
                case "--seconds" when i + 1 < args.Length && double.TryParse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture, out seconds) && seconds > 0: i++; break;
                default:
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        if (apps.Count == 0) apps.Add(Path.Combine(AppContext.BaseDirectory, "CardTranslator.App"));
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("No display: run the report under xvfb-run -a.");
            return 1;
        }
        string folder = Directory.CreateTempSubdirectory("ct-idle-").FullName;
        string image = Path.Combine(folder, "grey.bmp");
        File.WriteAllBytes(image, GreyBmp(320, 180));
        var cpu = new Dictionary<(string app, string screen), List<double>>();
        for (int run = 0; run < runs; run++)
            foreach (var screen in Screens)
                foreach (var app in apps)
                {
                    double? share = Measure(app, screen, image, folder, seconds, out var error);
                    if (share is null)
                    {
                        Console.Error.WriteLine($"{app} {screen}: {error}");
                        return 1;
                    }
                    (cpu.TryGetValue((app, screen), out var list) ? list : cpu[(app, screen)] = []).Add(share.Value);
                }
        Console.WriteLine($"CPU of an untouched window, in % of one core, over {seconds:0.#} s after 4 s to settle; {runs} runs each, interleaved (median, max).");
        for (int i = 0; i < apps.Count; i++) Console.WriteLine($"  app {i + 1}: {apps[i]}");
        Console.WriteLine($"{"",-18}" + string.Concat(apps.Select((_, i) => $"{"app " + (i + 1),16}")));
        foreach (var screen in Screens)
            Console.WriteLine($"{screen,-18}" + string.Concat(apps.Select(a =>
            {
                var v = cpu[(a, screen)].Order().ToList();
                return $"{v[(v.Count - 1) / 2],8:F1} {v[^1],6:F1} ";
            })));
        Directory.Delete(folder, recursive: true);
        return 0;
    }

    private static double? Measure(string app, string screen, string image, string folder, double seconds, out string? error)
    {
        error = null;
        var start = new ProcessStartInfo(app)
        {
            UseShellExecute = false, RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true,
        };
        foreach (var a in new[] { "--screen", screen, "--commands", "--camera-image", image }) start.ArgumentList.Add(a);
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(folder, "config");
        start.Environment["XDG_DATA_HOME"] = Path.Combine(folder, "data");
        start.Environment["CARDTRANSLATOR_DATA_DIR"] = Path.Combine(folder, "data");
        using var p = Process.Start(start)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        try
        {
            var ready = p.StandardOutput.ReadLineAsync();
            if (!ready.Wait(TimeSpan.FromSeconds(60)) || ready.Result != "ready")
            {
                error = "the app did not get ready";
                return null;
            }
            Thread.Sleep(4000);
            double cpu0 = CpuSeconds(p.Id);
            var watch = Stopwatch.StartNew();
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            double cpu1 = CpuSeconds(p.Id);
            return 100 * (cpu1 - cpu0) / watch.Elapsed.TotalSeconds;
        }
        finally
        {
            try
            {
                p.StandardInput.WriteLine("done");
                p.StandardInput.Flush();
                if (!p.WaitForExit(30_000)) p.Kill(entireProcessTree: true);
            }
            catch (IOException)
            {
            }
        }
    }

    // utime and stime, fields 14 and 15 of /proc/PID/stat, in clock ticks (100 a second on Linux).
    private static double CpuSeconds(int pid)
    {
        string stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11]) + long.Parse(fields[12])) / 100.0;
    }

    private static byte[] GreyBmp(int width, int height)
    {
        var bmp = Bmp24.Blank(width, height);
        bmp.AsSpan(Bmp24.HEADER_LENGTH).Fill(128);
        return bmp;
    }
}
