using System.Diagnostics;
using System.Text.Json.Nodes;

namespace CardTranslator.App.Tests;

/// <summary>
/// The app in a real window, handed to real input: the app runs with --commands, and the test
/// moves the X server's mouse and presses its keys with xdotool, as a user's devices would. After
/// each step the app runs a few frames ("sync") before the test looks at its state.
/// </summary>
internal sealed class LiveWindow : IDisposable
{
    private readonly Process process;
    private readonly string stateFile;
    private readonly string window;

    public LiveWindow(params string[] args) : this(Directory.CreateTempSubdirectory("ct-live-").FullName, args)
    {
    }

    /// <summary>The app with its settings and data in <paramref name="dir"/>: a second window on the same folder is the app run again.</summary>
    public LiveWindow(string dir, string[] args)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "these tests open a window: run them under xvfb-run (./test.sh does)");
        Dir = dir;
        stateFile = Path.Combine(Dir, "state.json");
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "CardTranslator.App"))
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var a in new[] { "--commands", "--state", stateFile, "--frames", "2" }) start.ArgumentList.Add(a);
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(Dir, "config");
        start.Environment["CARDTRANSLATOR_DATA_DIR"] = Path.Combine(Dir, "data");
        process = Process.Start(start)!;
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.Add(e.Data); };
        process.BeginErrorReadLine();
        Expect("ready");
        window = Xdotool("search", "--sync", "--pid", process.Id.ToString()).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        Xdotool("windowfocus", "--sync", window);
        // Start with the pointer in a corner, over nothing.
        Xdotool("mousemove", "--window", window, "1", "1");
        Sync();
    }

    private readonly List<string> errors = [];

    public string Dir { get; }

    /// <summary>Runs xdotool; a machine without it fails the test with the way to get it.</summary>
    public static string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        Process p;
        try
        {
            p = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Assert.Fail("xdotool is needed for the real-input tests: apt-get install xdotool (./test.sh installs it)");
            throw;
        }
        using (p)
        {
            string output = p.StandardOutput.ReadToEnd();
            string error = p.StandardError.ReadToEnd();
            Assert.True(p.WaitForExit(30_000), "xdotool did not finish");
            Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {error}");
            return output;
        }
    }

    /// <summary>The window's title as the window manager shows it.</summary>
    public string Title() => Xdotool("getwindowname", window).Trim();

    /// <summary>Lets the app run a few frames, so that the input sent so far has been handled.</summary>
    public void Sync() => Command("sync");

    public JsonObject State()
    {
        Command("state");
        return JsonNode.Parse(File.ReadAllText(stateFile))!.AsObject();
    }

    public static JsonObject Widget(JsonObject state, string name) =>
        state["widgets"]!.AsArray().Select(w => w!.AsObject()).First(w => (string?)w["name"] == name);

    public static int[] Bounds(JsonObject widget) => widget["bounds"]!.AsArray().Select(v => (int)v!).ToArray();

    /// <summary>Moves the pointer to a point of the window.</summary>
    public void MoveTo(int x, int y) => Xdotool("mousemove", "--window", window, x.ToString(), y.ToString());

    /// <summary>A click as a quick tap gives it: press and release at once, within one frame.</summary>
    public void Click(string element)
    {
        var b = Bounds(Widget(State(), element));
        Xdotool("mousemove", "--window", window, (b[0] + b[2] / 2).ToString(), (b[1] + b[3] / 2).ToString(), "click", "1");
        Sync();
    }

    /// <summary>Clicks the left button at a point of the window (<paramref name="count"/> clicks, a double click for 2), holding <paramref name="modifier"/> ("shift") meanwhile when given.</summary>
    public void ClickAt(int x, int y, int count = 1, string? modifier = null)
    {
        if (modifier is not null) Xdotool("keydown", modifier);
        Xdotool("mousemove", "--window", window, x.ToString(), y.ToString(), "click", "--repeat", count.ToString(), "--delay", "80", "1");
        if (modifier is not null) Xdotool("keyup", modifier);
        Sync();
    }

    /// <summary>Presses the left button at one point, moves to another and lets go there.</summary>
    public void Drag(int x0, int y0, int x1, int y1)
    {
        Xdotool("mousemove", "--window", window, x0.ToString(), y0.ToString(), "mousedown", "1");
        Sync();
        Xdotool("mousemove", "--window", window, x1.ToString(), y1.ToString());
        Sync();
        Xdotool("mouseup", "1");
        Sync();
    }

    /// <summary>Presses and releases keys, xdotool style ("ctrl+shift+c", "Tab", "Escape").</summary>
    public void Key(params string[] keys)
    {
        foreach (var k in keys)
        {
            Xdotool("key", k);
            Sync();
        }
    }

    /// <summary>Types text with the keys that the X server's keyboard layout puts its characters on.</summary>
    public void Type(string text)
    {
        Xdotool("type", "--delay", "20", text);
        Sync();
    }

    /// <summary>Sets the X server's keyboard layout (setxkbmap), as a user switching keyboards does.</summary>
    public static void SetLayout(params string[] layout)
    {
        var start = new ProcessStartInfo("setxkbmap") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in layout) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        string error = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(30_000) && p.ExitCode == 0, $"setxkbmap {string.Join(' ', layout)} failed: {error}");
    }

    /// <summary>Presses keys that end the app (Ctrl+Q); true when it has exited with status 0.</summary>
    public bool KeyToQuit(string keys)
    {
        Xdotool("key", keys);
        return process.WaitForExit(30_000) && process.ExitCode == 0;
    }

    public void KeyDown(string key) { Xdotool("keydown", key); Sync(); }

    public void KeyUp(string key) { Xdotool("keyup", key); Sync(); }

    private void Command(string command)
    {
        process.StandardInput.WriteLine(command);
        process.StandardInput.Flush();
        Expect("ok");
    }

    private void Expect(string answer)
    {
        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the app did not answer \"{answer}\" within a minute: {string.Join('\n', errors)}");
        }
        Assert.True(line.Result == answer, $"the app answered \"{line.Result}\" instead of \"{answer}\": {string.Join('\n', errors)}");
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
            {
                process.StandardInput.WriteLine("done");
                process.StandardInput.Flush();
                if (!process.WaitForExit(30_000)) process.Kill(entireProcessTree: true);
            }
        }
        catch (IOException)
        {
            // The app has gone already.
        }
        process.Dispose();
    }
}
