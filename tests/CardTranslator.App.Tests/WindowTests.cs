/*
 * Starts the built app as a process of its own for each run and judges it by what it leaves
 * behind: a screenshot, a JSON file with the state of its widgets, and its error stream. The
 * arguments script the run, from the screen to open to the clicks and frames, and the app then
 * ends by itself. StartWith launches it and gathers the results in a Run, whose helpers look up
 * widgets and count pixels. Most expected texts come from calling the engine in the test process,
 * so both sides must use the same engine build.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using CardTranslator.App.Screens;
using CardTranslator.App.Ui;
using CardTranslator.Engine;
using StbImageSharp;

namespace CardTranslator.App.Tests;

/// <summary>
/// The app in a real window (under Xvfb in the test script), driven through its automation
/// options; each run's screenshot and widget state are checked.
/// </summary>
[Collection("window")]
public class WindowTests
{
    /// <summary>
    /// Holds what one finished run produced. StartWith returns it only for exit code 0, so a test
    /// need not check the code again.
    /// </summary>
    private sealed record Run(int ExitCode, string Errors, JsonObject State, ImageResult Shot)
    {
        /// <summary>
        /// Several widgets may bear one name, as list rows do, so all matches are given in the
        /// order of the state file.
        /// </summary>
        public IEnumerable<JsonObject> Widgets(string name) =>
            State["widgets"]!.AsArray().Select(w => w!.AsObject()).Where(w => (string?)w["name"] == name);

        /// <summary>
        /// Throws when no widget has the name, which fails the test at that point.
        /// </summary>
        public JsonObject Widget(string name) => Widgets(name).First();

        /// <summary>
        /// The four numbers are left, top, width and height, in pixels of the screenshot.
        /// </summary>
        public static int[] Bounds(JsonObject w) => w["bounds"]!.AsArray().Select(v => (int)v!).ToArray();

        public (byte r, byte g, byte b) Pixel(int x, int y)
        {
            // The image is loaded with four bytes to a pixel, row after row. In a shot 800 wide,
            // the pixel at x 10, y 2 starts at (2 * 800 + 10) * 4 = 6440. Alpha is left out. An x
            // beyond the width would read from the next row, so callers must stay inside the
            // image.
            int i = (y * Shot.Width + x) * 4;
            return (Shot.Data[i], Shot.Data[i + 1], Shot.Data[i + 2]);
        }

        /// <summary>
        /// Counts the matching pixels of a rectangle, right and bottom edges excluded: [10, 20, 3,
        /// 2] covers x 10 to 12 and y 20 to 21, six pixels.
        /// </summary>
        public int Count(int[] rect, Func<(byte r, byte g, byte b), bool> match)
        {
            int n = 0;
            for (int y = rect[1]; y < rect[1] + rect[3]; y++)
                for (int x = rect[0]; x < rect[0] + rect[2]; x++)
                    if (match(Pixel(x, y))) n++;
            return n;
        }
    }

    private static Run Start(params string[] args) => StartWith(null, args);

    /// <param name="dataDir">The app's data folder; by default an empty one of the run's own.</param>
    private static Run StartWith(string? dataDir, params string[] args)
    {
        // Fails with a hint at once where there is no display, since the app could not open its
        // window.
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "these tests open a window: run them under xvfb-run (./test.sh does)");
        string dir = Directory.CreateTempSubdirectory("ct-window-").FullName;
        string shot = Path.Combine(dir, "shot.png"), state = Path.Combine(dir, "state.json");
        // The app is expected next to the test assembly. Running it without the shell is needed
        // for redirecting its streams and for setting its environment.
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "CardTranslator.App"))
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var a in new[] { "--screenshot", shot, "--state", state }) start.ArgumentList.Add(a);
        // No settings of the user's, and OCR data installed into a folder of the test's own.
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(dir, "config");
        start.Environment["CARDTRANSLATOR_DATA_DIR"] = dataDir ?? Path.Combine(dir, "data");
        using var process = Process.Start(start)!;
        // Both streams are read from the start. If nobody emptied them, the app could block on a
        // full pipe and would then never exit.
        var errors = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            // Child processes are ended too, so that nothing of a stuck run lives on beside the
            // following tests.
            process.Kill(entireProcessTree: true);
            Assert.Fail("the app did not finish its script within two minutes");
        }
        // Checked before the files are read, so a crash is reported with the app's own error text
        // and not as a missing screenshot.
        Assert.True(process.ExitCode == 0, $"the app exited with {process.ExitCode}: {errors.Result}");
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        return new Run(process.ExitCode, errors.Result, JsonNode.Parse(File.ReadAllText(state))!.AsObject(), image);
    }

    [Fact]
    public void The_single_card_screen_shows_the_translation_and_copies_it_without_mark_up_at_800x600()
    {
        string input = "Flying\nWhen this creature enters, destroy target creature. (It can't be regenerated.)";
        var run = Start("--size", "800x600", "--screen", "TextTranslator", "--input", input, "--click", "Button_Copy", "--frames", "5");
        string expected = TranslationEngine.TranslateSingleCard(input, false);
        // Applies the screen's own rule for long results, because the engine's text comes back
        // uncut.
        if (expected.Length > PublicLibrary.MAX_TEXT_LENGTH) expected = (TextTranslator.OverflowNotice + expected)[..PublicLibrary.MAX_TEXT_LENGTH];
        Assert.Equal("TextTranslator", (string?)run.State["screen"]);
        Assert.Equal(input, (string?)run.Widget("InputField_Source")["text"]);
        Assert.Equal(expected, (string?)run.Widget("Content_Result")["text"]);
        // Only the tags go: the target note and the reminder text are copied with the rest.
        Assert.Contains("<color=", expected);
        // The first assertion above makes sure there is a tag to remove; without one, this
        // comparison would say nothing about the mark-up.
        Assert.Equal(MarkupRuns.ForClipboard(MarkupRuns.PlainText(expected)), (string?)run.State["clipboard"]);
        Assert.Contains("※1", (string?)run.State["clipboard"]);
        Assert.Equal((800, 600), (run.Shot.Width, run.Shot.Height));
        foreach (var name in new[] { "Button_Back", "InputField_Source", "Button_Paste", "Button_Copy", "Scroll_Result" })
        {
            var b = Run.Bounds(run.Widget(name));
            Assert.True(b[0] >= 0 && b[1] >= 0 && b[2] > 0 && b[3] > 0 && b[0] + b[2] <= 800 && b[1] + b[3] <= 600, $"{name} lies outside the window: {string.Join(",", b)}");
        }
        // The result widget draws dark text on white: something was rendered there.
        var result = Run.Bounds(run.Widget("Scroll_Result"));
        // A few dark pixels could come from a border, so more than 50 are asked for.
        Assert.True(run.Count(result, p => p.r < 90 && p.g < 90 && p.b < 90) > 50);
    }

    [Fact]
    public void The_menu_leads_to_the_spoiler_screen_whose_list_grows_downwards_in_clipboard_order()
    {
        string[] lines = ["Flying", "Draw a card.", "Haste"];
        // The lines are joined with a backslash and the letter n, two characters, not with a line
        // break. The app turns them into line breaks, as the three rows expected below show.
        var run = Start("--screen", "MainMenu_Android", "--clipboard", string.Join("\\n", lines),
            "--click", "Button_Spoiler", "--click", "Button_Translate", "--frames", "10");
        Assert.Equal("SpoilerTranslator", (string?)run.State["screen"]);
        var rows = run.Widgets("Text_Result").Skip(1).ToList(); // the first is the template
        Assert.Equal(lines.Select((l, i) => SpoilerTranslator.Numbered(i + 1, TranslationEngine.TranslateSingleCard(l, true))), rows.Select(r => (string?)r["text"]));
        var boxes = rows.Select(Run.Bounds).ToList();
        // Each row must start at or below the bottom edge of the row before it, which checks order
        // and overlap together.
        for (int i = 1; i < boxes.Count; i++)
            Assert.True(boxes[i][1] >= boxes[i - 1][1] + boxes[i - 1][3], "rows overlap or are out of order");
        Assert.All(boxes, b => Assert.True(b[3] > 0));
        var list = Run.Bounds(run.Widget("Content_Result"));
        Assert.True(list[3] >= boxes.Sum(b => b[3]));
        // The tag's colour #800 is red 136 with no green or blue. The bounds leave room for the
        // blending at the edges of the letters.
        if (rows.Any(r => ((string?)r["text"])!.Contains("<color=#800>")))
            Assert.True(run.Count(list, p => p.r > 100 && p.g < 40 && p.b < 40) > 20, "the source lines are not drawn in dark red");
    }

    [Fact]
    public void The_camera_screen_binarises_the_stand_in_image_inside_the_frame_only()
    {
        string file = Path.Combine(Directory.CreateTempSubdirectory("ct-camera-").FullName, "card.png");
        // A chessboard with squares of 40 pixels in two colours, neither of them black or white,
        // so pure black or white in the preview can only come from the binarising.
        File.WriteAllBytes(file, FrameDecoderTests.Png(1920, 1080, (x, y) => ((x / 40 + y / 40) % 2 == 0) ? new Color32(90, 140, 200, 255) : new Color32(40, 60, 80, 255)));
        var run = Start("--screen", "ARTranslator", "--camera-image", file, "--hold", "Button_Darken", "10", "--frames", "20");
        var camera = run.Widget("RawImage_Camera");
        Assert.Equal([1920, 1080], camera["texture"]!.AsArray().Select(v => (int)v!));
        var drawn = camera["drawn"]!.AsArray().Select(v => (int)v!).ToArray();
        Assert.True(drawn[2] > 300 && drawn[3] > 150);
        // The preview keeps the proportions of 1920 to 1080, give or take two pixels for rounding.
        Assert.InRange(drawn[3], drawn[2] * 1080 / 1920 - 2, drawn[2] * 1080 / 1920 + 2);
        // The middle of the preview is pure black and white; its corners keep the camera's colours.
        int[] middle = [drawn[0] + drawn[2] * 3 / 8, drawn[1] + drawn[3] * 3 / 8, drawn[2] / 4, drawn[3] / 4];
        int[] corner = [drawn[0] + 2, drawn[1] + 2, drawn[2] / 12, drawn[3] / 12];
        int area = middle[2] * middle[3];
        Assert.Equal(area, run.Count(middle, p => (p.r, p.g, p.b) is (0, 0, 0) or (255, 255, 255)));
        Assert.True(run.Count(middle, p => p == (255, 255, 255)) > area / 4);
        // Looks for the lighter squares, with up to 5 steps of difference in red and blue allowed
        // for scaling.
        Assert.True(run.Count(corner, p => Math.Abs(p.r - 90) < 6 && Math.Abs(p.b - 200) < 6) > 10);
        // A threshold from 155 to 165 means a bar 90 to 100 pixels wide.
        Assert.InRange(ARTranslatorThreshold(run), 155, 165);
        Assert.False((bool)run.Widget("Panel_Waiting")["visible"]!);
    }

    // The brightness bar shows 255 - threshold.
    private static int ARTranslatorThreshold(Run run) => 255 - Run.Bounds(run.Widget("Image_Brightness"))[2];

    [Fact]
    public void The_camera_screen_without_any_camera_says_so()
    {
        if (Directory.Exists("/dev") && Directory.EnumerateFiles("/dev", "video*").Any()) return; // a real camera is attached
        var run = Start("--screen", "ARTranslator", "--frames", "3");
        Assert.Equal(ARTranslator.NoCameraMessage, (string?)run.Widget("Content_Result")["text"]);
    }

    [Fact]
    public void The_camera_screen_works_on_when_its_data_folder_cannot_be_created()
    {
        string dir = Directory.CreateTempSubdirectory("ct-camera-").FullName;
        // A file stands at the path given as the data folder, so creating a folder there is bound
        // to fail.
        string file = Path.Combine(dir, "card.png"), notAFolder = Path.Combine(dir, "data-is-a-file");
        File.WriteAllBytes(file, FrameDecoderTests.Png(640, 360, (x, y) => new Color32(200, 190, 170, 255)));
        File.WriteAllText(notAFolder, "a file where the data folder should be");
        var run = StartWith(notAFolder, "--screen", "ARTranslator", "--camera-image", file, "--frames", "20");
        Assert.Equal(ARTranslator.InitFailedMessage, (string?)run.Widget("Content_Result")["text"]);
        // The camera goes on at 1920 by 1080 in spite of the failure, although the image file is
        // only 640 by 360.
        Assert.Equal([1920, 1080], run.Widget("RawImage_Camera")["texture"]!.AsArray().Select(v => (int)v!));
        // Reported exactly once over 20 frames, so the failure is not written again with every
        // frame.
        Assert.Single(run.Errors.Split('\n'), l => l.Contains("OCR could not be initialised"));
    }
}
