using System.Diagnostics;
using System.Runtime.InteropServices;
using CardTranslator.App.Automation;

namespace CardTranslator.App;

/// <summary>
/// Without a display SDL would open its window on an offscreen driver: the app would run unseen
/// and its screenshots would be wrong. So on a machine with no X11 or Wayland display the app says
/// how to run it and stops, unless --virtual-display asks it to start itself in a virtual X server.
/// </summary>
internal static partial class DisplayCheck
{
    public const string NoDisplayMessage =
        "No display to open the window on (DISPLAY and WAYLAND_DISPLAY are unset).\n" +
        "Run the app in a desktop session, or under a virtual X server with automation options:\n" +
        "  xvfb-run -a CardTranslator.App --screen TextTranslator --input TEXT --screenshot shot.png\n" +
        "or add --virtual-display to let the app start one itself (it needs xvfb-run, Debian package xvfb).";

    /// <summary>What is said when DISPLAY names an X server that does not answer.</summary>
    public static string DeadDisplayMessage(string display) =>
        $"The display {Printable(display)} (DISPLAY) cannot be opened: no X server answers there.\n" +
        "Run the app in a desktop session, or under a virtual X server with automation options:\n" +
        "  xvfb-run -a CardTranslator.App --screen TextTranslator --input TEXT --screenshot shot.png\n" +
        "or add --virtual-display to let the app start one itself (it needs xvfb-run, Debian package xvfb).";

    /// <summary>What is said when only WAYLAND_DISPLAY is set and no compositor answers on its socket.</summary>
    public static string DeadWaylandMessage(string display) =>
        $"The display {Printable(display)} (WAYLAND_DISPLAY) cannot be opened: no Wayland compositor answers there.\n" +
        "Run the app in a desktop session, or under a virtual X server with automation options:\n" +
        "  xvfb-run -a CardTranslator.App --screen TextTranslator --input TEXT --screenshot shot.png\n" +
        "or add --virtual-display to let the app start one itself (it needs xvfb-run, Debian package xvfb).";

    // Set for the copy started inside the virtual X server, so that it never starts another.
    private const string InsideVariable = "CARDTRANSLATOR_IN_VIRTUAL_DISPLAY";

    /// <summary>Null when the app can open its window here; else the exit status to end with.</summary>
    public static int? Run(AutomationOptions options, IReadOnlyList<string> args)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        bool inside = Environment.GetEnvironmentVariable(InsideVariable) == "1";
        if (HasDisplay())
        {
            // SDL would fall back to a driver of no display and run unseen, never to end.
            string? x11 = Environment.GetEnvironmentVariable("DISPLAY");
            // (An X server that cannot be asked here, without libX11, is given the benefit of the doubt.)
            if (WaylandAnswers() || (!string.IsNullOrEmpty(x11) && XServerAnswers() != false)) return null;
            if (!options.VirtualDisplay || inside)
            {
                Console.Error.WriteLine(string.IsNullOrEmpty(x11)
                    ? DeadWaylandMessage(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") ?? "")
                    : DeadDisplayMessage(x11));
                return 1;
            }
        }
        else if (!options.VirtualDisplay || inside)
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

    // A Wayland compositor is there when its socket takes a connection (a socket file left by
    // one that has ended takes none). A relative name lies in XDG_RUNTIME_DIR, without which
    // there is no compositor to reach.
    private static bool WaylandAnswers()
    {
        string? name = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(name)) return false;
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!Path.IsPathRooted(name) && string.IsNullOrEmpty(runtime)) return false;
        string socket = Path.IsPathRooted(name) ? name : Path.Join(runtime, name);
        try
        {
            using var probe = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
            probe.Connect(new System.Net.Sockets.UnixDomainSocketEndPoint(socket));
            return true;
        }
        catch (Exception e) when (e is System.Net.Sockets.SocketException or ArgumentException or IOException)
        {
            return false;
        }
    }

    // Whether the X server DISPLAY names accepts a connection; null when that cannot be told here
    // (no DISPLAY, or no libX11 to ask with).
    private static bool? XServerAnswers()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return false;
            XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static string Printable(string text) => string.Concat(text.Select(c => char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString()));

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    private static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
