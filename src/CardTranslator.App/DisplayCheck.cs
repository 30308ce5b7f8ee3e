using System.Diagnostics;
using CardTranslator.App.Automation;

namespace CardTranslator.App;

/// <summary>
/// Without a display SDL would open its window on an offscreen driver: the app would run unseen
/// and its screenshots would be wrong. So on a machine with no X11 or Wayland display the app says
/// how to run it and stops, unless --virtual-display asks it to start itself in a virtual X server.
/// </summary>
internal static class DisplayCheck
{
    public const string NoDisplayMessage =
        "No display to open the window on (DISPLAY and WAYLAND_DISPLAY are unset).\n" +
        "Run the app in a desktop session, or under a virtual X server with automation options:\n" +
        "  xvfb-run -a CardTranslator.App --screen TextTranslator --input TEXT --screenshot shot.png\n" +
        "or add --virtual-display to let the app start one itself (it needs xvfb-run, Debian package xvfb).";

    // Set for the copy started inside the virtual X server, so that it never starts another.
    private const string InsideVariable = "CARDTRANSLATOR_IN_VIRTUAL_DISPLAY";

    /// <summary>Null when the app can open its window here; else the exit status to end with.</summary>
    public static int? Run(AutomationOptions options, IReadOnlyList<string> args)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (HasDisplay()) return null;
        if (!options.VirtualDisplay || Environment.GetEnvironmentVariable(InsideVariable) == "1")
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return 1;
        }
        var start = new ProcessStartInfo("xvfb-run") { UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", $"-screen 0 {Math.Max(options.Width, 1280)}x{Math.Max(options.Height, 1024)}x24" })
            start.ArgumentList.Add(a);
        string self = Environment.ProcessPath ?? "CardTranslator.App";
        start.ArgumentList.Add(self);
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(DisplayCheck).Assembly.Location);
        foreach (var a in args) if (a != "--virtual-display") start.ArgumentList.Add(a);
        start.Environment[InsideVariable] = "1";
        try
        {
            using var child = Process.Start(start)!;
            child.WaitForExit();
            return child.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Console.Error.WriteLine($"--virtual-display: xvfb-run could not be started ({e.Message}); install it (Debian package xvfb).");
            return 1;
        }
    }

    private static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
