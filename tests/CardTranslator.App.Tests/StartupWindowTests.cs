/*
 * Starts the built app as a child process and judges it by its exit status, its error output and
 * the JSON state file it writes. Run gives every launch its own temporary config and data
 * directories, adjusts the environment, waits for the process under a time limit and returns an
 * Outcome. The tests differ in what they feed it: fonts, missing or dead displays, and a very
 * large clipboard file. The last test goes through LiveWindow instead, because it has to send
 * mouse and key input while the window is open.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using CardTranslator.App.Screens;
using CardTranslator.Engine;

namespace CardTranslator.App.Tests;

/// <summary>
/// The app binary started the way a user starts it: with bad settings, a bad font, no display,
/// or a huge clipboard. Each run must end by itself with the expected status.
/// </summary>
[Collection("window")]
public class StartupWindowTests
{
    /// <summary>
    /// State is null when the run left no state file, as the display tests expect. The members
    /// below dereference it, so check ExitCode first; otherwise a failed start shows up as a null
    /// reference instead of the app's own error text.
    /// </summary>
    private sealed record Outcome(int ExitCode, string Errors, JsonObject? State)
    {
        public IEnumerable<JsonObject> Widgets => State!["widgets"]!.AsArray().Select(w => w!.AsObject());
        public JsonObject Widget(string name) => Widgets.First(w => (string?)w["name"] == name);
        /// <summary>
        /// Yields x, y, width and height in that order, which Overlap and the window edge check
        /// index by position.
        /// </summary>
        public static int[] Bounds(JsonObject w) => w["bounds"]!.AsArray().Select(v => (int)v!).ToArray();
    }

    /// <summary>
    /// Environment changes are applied in a fixed order and later ones win: withDisplay, then
    /// display, then the environment dictionary, where a null value removes the variable. Fails the
    /// calling test if the app outlives the given seconds.
    /// </summary>
    private static Outcome Run(string[] args, string? settingsJson = null, bool withDisplay = true, int seconds = 120, string? display = null,
        IReadOnlyDictionary<string, string?>? environment = null)
    {
        string dir = Directory.CreateTempSubdirectory("ct-start-").FullName;
        string state = Path.Combine(dir, "state.json");
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "CardTranslator.App"))
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        // Appended after the caller's arguments, so even a test that passes no arguments launches
        // the app with --state.
        foreach (var a in new[] { "--state", state }) start.ArgumentList.Add(a);
        // Points the app at the temporary directory, so the settings of whoever runs the tests
        // cannot change the result. The settings file written below has to sit under this same
        // config directory.
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(dir, "config");
        start.Environment["CARDTRANSLATOR_DATA_DIR"] = Path.Combine(dir, "data");
        if (settingsJson is not null)
        {
            Directory.CreateDirectory(Path.Combine(dir, "config", "CardTranslator"));
            File.WriteAllText(Path.Combine(dir, "config", "CardTranslator", "settings.json"), settingsJson);
        }
        // The else branch checks the test process's own DISPLAY, before any override below. A test
        // that passes display or environment therefore still needs a display to be set when the
        // tests are run.
        if (!withDisplay)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        else Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "these tests open a window: run them under xvfb-run");
        if (display is not null)
        {
            // With WAYLAND_DISPLAY gone as well, the given X display is the only one the app can
            // find.
            start.Environment["DISPLAY"] = display;
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        using var process = Process.Start(start)!;
        // Both pipes are read from before the wait begins. If nobody drained them, an app that
        // writes a lot would block on a full pipe and look as if it had hung. Standard output is
        // read only for that reason and then dropped.
        var errors = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(seconds * 1000))
        {
            // Child processes are killed too, so that nothing the app started lives on after the
            // failed test.
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the app did not end by itself within {seconds} seconds");
        }
        process.WaitForExit();
        var json = File.Exists(state) ? JsonNode.Parse(File.ReadAllText(state))!.AsObject() : null;
        // Reading errors.Result blocks until the error stream is closed, so the text is complete.
        return new Outcome(process.ExitCode, errors.Result, json);
    }

    /// <summary>
    /// Boxes are x, y, width, height. The comparisons are strict, so boxes that merely touch do not
    /// overlap: [0,0,10,10] and [10,0,5,5] fail on 10 &lt; 0 + 10.
    /// </summary>
    private static bool Overlap(int[] a, int[] b) =>
        a[0] < b[0] + b[2] && b[0] < a[0] + a[2] && a[1] < b[1] + b[3] && b[1] < a[1] + a[3];

    [Theory]
    [InlineData("random", "TextTranslator", "not a TrueType")]
    [InlineData("text", "ARTranslator", "not a TrueType")]
    [InlineData("empty", "TextTranslator", "empty")]
    [InlineData("latin", "ARTranslator", "Japanese characters")]
    [InlineData("latin", "SpoilerTranslator", "Japanese characters")]
    public void A_font_path_that_cannot_serve_falls_back_with_a_notice_that_covers_no_control(string kind, string screen, string reason)
    {
        string font = Path.Combine(Directory.CreateTempSubdirectory("ct-font-").FullName, "font.ttf");
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        var random = new byte[8000];
        new Random(5).NextBytes(random);
        // The last case is a well-formed font holding 0x20 to 0x7E, 95 characters, so it gets past
        // the format checks and is turned down for its missing Japanese characters.
        File.WriteAllBytes(font, kind switch
        {
            "random" => random,
            "text" => "root:x:0:0:root:/root:/bin/bash\n"u8.ToArray(),
            "empty" => [],
            _ => TestFont.Build(Enumerable.Range(0x20, 0x5F)),
        });
        // With two dollar signs, single braces are literal JSON and only {{font}} is replaced.
        var run = Run(["--screen", screen, "--frames", "3"], $$"""{ "font_path": "{{font}}" }""");
        Assert.True(run.ExitCode == 0, $"the app exited with {run.ExitCode}: {run.Errors}");
        var notice = run.Widget("Label_Notice");
        Assert.True((bool)notice["visible"]!);
        Assert.Contains(reason, (string?)notice["text"]);
        Assert.Contains(font, (string?)notice["text"]);
        // The window entry is width then height, so index 1 is the lower edge the notice must stay
        // above.
        var window = run.State!["window"]!.AsArray().Select(v => (int)v!).ToArray();
        var noticeBox = Outcome.Bounds(notice);
        Assert.True(noticeBox[1] + noticeBox[3] <= window[1], "the notice runs off the window");
        var controls = run.Widgets.Where(w => ((string?)w["name"])!.StartsWith("Button_") && (bool)w["visible"]!).ToList();
        // Without this, an empty list would let the loop below pass without checking anything.
        Assert.NotEmpty(controls);
        foreach (var control in controls)
            Assert.False(Overlap(noticeBox, Outcome.Bounds(control)), $"the notice covers {(string?)control["name"]}");
    }

    [Theory]
    [InlineData("")]
    [InlineData("--screen TextTranslator --frames 3")]
    public void Without_a_display_the_app_says_how_to_run_it_and_exits_1(string args)
    {
        // RemoveEmptyEntries turns the empty string into no arguments at all; a plain Split would
        // hand the app one empty argument.
        var run = Run(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), withDisplay: false, seconds: 30);
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("xvfb-run", run.Errors);
        Assert.Null(run.State);
    }

    [Theory]
    [InlineData("--screen TextTranslator --frames 2")]
    [InlineData("")]
    public void A_display_where_no_X_server_answers_is_said_so_and_the_app_exits_1(string args)
    {
        // The error must name both the display and the variable it came from, so a user can tell
        // which setting to correct.
        var run = Run(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), seconds: 30, display: ":987");
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("The display :987 (DISPLAY) cannot be opened", run.Errors);
        Assert.Null(run.State);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_wayland_display_where_no_compositor_answers_is_said_so_and_the_app_exits_1(bool socketLeftBehind)
    {
        string runtime = Directory.CreateTempSubdirectory("ct-wayland-").FullName;
        if (socketLeftBehind)
        {
            // The socket of a compositor that has ended: the file is there, nobody listens.
            using var gone = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
            gone.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(Path.Combine(runtime, "wayland-9")));
        }
        // The null entry removes DISPLAY, which leaves Wayland as the only choice. XDG_RUNTIME_DIR
        // is where a relative name such as wayland-9 is looked up, so the app searches the fresh
        // directory and not the real session's.
        var run = Run(["--screen", "TextTranslator", "--frames", "2"], seconds: 30,
            environment: new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = "wayland-9", ["XDG_RUNTIME_DIR"] = runtime });
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("The display wayland-9 (WAYLAND_DISPLAY) cannot be opened", run.Errors);
        Assert.Null(run.State);
    }

    [Fact]
    public void Asked_for_a_virtual_display_the_app_runs_in_one()
    {
        var run = Run(["--virtual-display", "--screen", "TextTranslator", "--input", "Flying", "--frames", "3"], withDisplay: false);
        Assert.True(run.ExitCode == 0, $"the app exited with {run.ExitCode}: {run.Errors}");
        // The expected text comes from calling the engine directly, so the test does not depend on
        // the wording of the translation.
        Assert.Equal(TranslationEngine.TranslateSingleCard("Flying", false), (string?)run.Widget("Content_Result")["text"]);
    }

    [Fact]
    public void A_megabyte_pasted_into_the_single_card_screen_is_cut_to_the_limit_before_it_is_translated()
    {
        string line = "When this creature enters, destroy target artifact an opponent controls. ";
        // The line has 73 characters, and 1,048,576 / 73 is 14,364 rounded down. The extra repeat
        // brings the total to 1,048,645, just over a megabyte.
        string huge = string.Concat(Enumerable.Repeat(line, 1_048_576 / line.Length + 1));
        string file = Path.Combine(Directory.CreateTempSubdirectory("ct-paste-").FullName, "clipboard.txt");
        File.WriteAllText(file, huge);
        var run = Run(["--screen", "TextTranslator", "--clipboard-file", file, "--click", "Button_Paste", "--frames", "5"]);
        Assert.True(run.ExitCode == 0, $"the app exited with {run.ExitCode}: {run.Errors}");
        string input = (string)run.Widget("InputField_Source")["text"]!;
        // The lower bound lets the cut fall somewhat before the limit, but catches one that throws
        // most of the text away. The next check shows that what remains is an unchanged beginning
        // of the clipboard.
        Assert.InRange(input.Length, PublicLibrary.MAX_TEXT_LENGTH * 3 / 4, PublicLibrary.MAX_TEXT_LENGTH);
        Assert.StartsWith(input, huge);
        string shown = (string)run.Widget("Content_Result")["text"]!;
        Assert.StartsWith(TextTranslator.OverflowNotice, shown);
        // Shows that translated text follows the notice, not the notice alone.
        Assert.Contains("破壊する", shown);
    }

    [Fact]
    public void A_megabyte_pasted_with_the_keyboard_is_cut_and_typing_goes_on_after_it()
    {
        string file = Path.Combine(Directory.CreateTempSubdirectory("ct-paste-").FullName, "clipboard.txt");
        // 25 characters times 45,000 makes 1,125,000, well over a megabyte.
        File.WriteAllText(file, string.Concat(Enumerable.Repeat("Destroy target creature. ", 45_000)));
        using var w = new LiveWindow("--screen", "TextTranslator", "--clipboard-file", file);
        var box = LiveWindow.Bounds(LiveWindow.Widget(w.State(), "InputField_Source"));
        // Clicks the middle of the field first, so that the keys sent next go to it.
        w.MoveTo(box[0] + box[2] / 2, box[1] + box[3] / 2);
        LiveWindow.Xdotool("click", "1");
        // The paste already fills the field, so the keys after it must leave the length exactly at
        // the limit and the window still answering.
        w.Key("ctrl+v", "x", "y", "Return", "F", "l", "y");
        var state = w.State();
        string input = (string)LiveWindow.Widget(state, "InputField_Source")["text"]!;
        Assert.Equal(PublicLibrary.MAX_TEXT_LENGTH, input.Length);
        Assert.True(input.StartsWith("Destroy target creature. Destroy"), input[..80]);
        Assert.StartsWith(TextTranslator.OverflowNotice, (string)LiveWindow.Widget(state, "Content_Result")["text"]!);
    }
}
