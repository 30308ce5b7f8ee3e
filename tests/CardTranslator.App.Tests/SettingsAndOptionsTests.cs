/*
 * Checks the two ways the app is configured: the JSON settings file read by AppSettings.Load and
 * the command line read by AutomationOptions.Parse. The settings tests write a file into a fresh
 * temporary folder, load it with a StringWriter for the messages, then compare both the resulting
 * settings and the text reported. A bad setting must cost no more than itself, while a file that
 * cannot be read gives the defaults. The command line is stricter: one bad argument makes Parse
 * return null and hand its reason back through the out parameter.
 */
using CardTranslator.App.Automation;
using CardTranslator.App.Settings;

namespace CardTranslator.App.Tests;

public class SettingsAndOptionsTests
{
    /// <summary>
    /// A rate of 50 is the default and is expected both when the file names no rate and when the
    /// given one is refused. In the row with rate 0, for example, the value is reported as
    /// "outside" its range and 50 takes its place.
    /// </summary>
    [Theory]
    [InlineData("{ \"website_url\": \"https://example.org\", \"fixed_tick_rate\": 30 }", "https://example.org", 30, "")]
    [InlineData("{ \"website_url\": \"file:///etc/passwd\" }", null, 50, "not an http")]
    [InlineData("{ \"website_url\": \"javascript:alert(1)\" }", null, 50, "not an http")]
    [InlineData("{ \"fixed_tick_rate\": 0 }", null, 50, "outside")]
    [InlineData("{ not json", null, 50, "not valid JSON")]
    [InlineData("[1, 2]", null, 50, "does not hold a JSON object")]
    public void Settings_that_cannot_be_used_are_reported_and_replaced_by_defaults(string json, string? url, double rate, string message)
    {
        string file = Path.Combine(Directory.CreateTempSubdirectory().FullName, "settings.json");
        File.WriteAllText(file, json);
        var messages = new StringWriter();
        var settings = AppSettings.Load(file, messages);
        Assert.Equal(url, settings.WebsiteUrl);
        Assert.Equal(rate, settings.FixedTickRate);
        Assert.Contains(message, messages.ToString());
    }

    // Each file holds three good settings and one mistake; the mistake is reported by name and
    // the good settings are all kept.
    [Theory]
    [InlineData("\"fixed_tick_rate\": \"fast\",", "fixed_tick_rate")]
    [InlineData("\"fixed_tick_rate\": 5O,", "fixed_tick_rate")]
    [InlineData("\"fixed_tick_rate\": [60],", "fixed_tick_rate")]
    [InlineData("\"font_pth\": \"/fonts/a.ttf\",", "font_pth")]
    [InlineData("\"camera_image\": 42,", "camera_image")]
    [InlineData("\"camera_image\": \"/img/a.png\" \"x\",", "camera_image")]
    [InlineData("\"fixed_tick_rate\": 5000,", "fixed_tick_rate")]
    public void One_mistyped_setting_keeps_every_valid_one_and_is_reported(string mistake, string reported)
    {
        // With two dollar signs, only doubled braces insert a value, so the single braces stay as
        // JSON text. The note inside the object also requires the loader to put up with comments.
        string json = $$"""
            {
              "website_url": "https://example.org/cards",
              {{mistake}}
              "font_path": "/usr/share/fonts/x.ttf",
              // the user's own note
              "camera_image": "/tmp/cards"
            }
            """;
        // When the mistake is in camera_image, the good camera_image line would name the same
        // setting twice. It is swapped for a good fixed_tick_rate, which leaves three good
        // settings and one mistake as in the other rows.
        if (mistake.StartsWith("\"camera_image\"")) json = json.Replace("\"camera_image\": \"/tmp/cards\"", "\"fixed_tick_rate\": 30");
        string file = Path.Combine(Directory.CreateTempSubdirectory().FullName, "settings.json");
        File.WriteAllText(file, json);
        var messages = new StringWriter();
        var settings = AppSettings.Load(file, messages);
        Assert.Equal("https://example.org/cards", settings.WebsiteUrl);
        Assert.Equal("/usr/share/fonts/x.ttf", settings.FontPath);
        if (reported == "camera_image")
        {
            Assert.Null(settings.CameraImage);
            Assert.Equal(30, settings.FixedTickRate);
        }
        else
        {
            Assert.Equal("/tmp/cards", settings.CameraImage);
            // In these rows the rate is either the mistake itself or, as with "font_pth", not
            // named at all, so the default is expected both ways.
            Assert.Equal(AppSettings.DefaultFixedTickRate, settings.FixedTickRate);
        }
        Assert.Contains(reported, messages.ToString());
    }

    // Files holding text that JSON can escape but no string can hold (a lone surrogate), in each
    // setting, in a name, and in a file read line by line; a name that would write escape
    // sequences to the terminal; a broken file with a long run of spaces. Every other setting of
    // the file is kept; the bad one is reported (as said, never raw) and left at its default.
    [Theory]
    [InlineData("{ \"font_path\": \"\\ud800\", \"fixed_tick_rate\": 30 }", "font_path", "lone surrogate")]
    [InlineData("{ \"website_url\": \"https://x.org/\\udc00\", \"fixed_tick_rate\": 30 }", "website_url", "lone surrogate")]
    [InlineData("{ \"camera_image\": \"\\ud83d.png\", \"fixed_tick_rate\": 30 }", "camera_image", "lone surrogate")]
    [InlineData("{ \"\\ud800\": 1, \"fixed_tick_rate\": 30 }", "name", "lone surrogate")]
    [InlineData("{ \"font_path\": \"\\ud800\",\n \"fixed_tick_rate\": 30\n z", "font_path", "lone surrogate")]
    [InlineData("{ \"\\u001b[2J\\u001b]0;x\\u0007\": 1, \"fixed_tick_rate\": 30 }", "\\u001b[2J\\u001b]0;x\\u0007", "no setting named")]
    [InlineData("{\n\"\u001b[31m\": 1,\n\"fixed_tick_rate\": 30\n z", "\\u001b[31m", "no setting named")]
    [InlineData("{\n\"fixed_tick_rate\": 30\n\"font_path\": 5{spaces}z\n", "font_path", "cannot be read")]
    [InlineData("{\n\"fixed_tick_rate\": 30,{spaces}\n\"font_path\": 5,{spaces}}{spaces}\n z", "font_path", "must be a text")]
    public void A_setting_that_is_no_text_is_reported_and_the_others_are_kept(string json, string reported, string message)
    {
        // Attribute arguments must be constants, so the rows carry a short mark that becomes
        // 20,000 spaces here. Rows without the mark pass through unchanged.
        json = json.Replace("{spaces}", new string(' ', 20_000));
        string file = Path.Combine(Directory.CreateTempSubdirectory().FullName, "settings.json");
        File.WriteAllText(file, json);
        var messages = new StringWriter();

        var settings = AppSettings.Load(file, messages);

        Assert.Equal(30, settings.FixedTickRate);
        Assert.Null(settings.FontPath);
        Assert.Null(settings.WebsiteUrl);
        Assert.Null(settings.CameraImage);
        string said = messages.ToString();
        Assert.Contains(reported, said);
        Assert.Contains(message, said);
        Assert.DoesNotContain('\u001b', said);
        Assert.DoesNotContain('\u0007', said);
    }

    /// <summary>
    /// Four of these are kinds of file the test makes for itself; "/dev/zero" is used directly as
    /// the path, through the default branch of the switch.
    /// </summary>
    public static TheoryData<string> UnusableFiles => ["fifo", "/dev/zero", "folder", "huge", "binary"];

    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public async Task A_settings_file_that_is_no_ordinary_small_text_file_gives_the_defaults_at_once(string kind)
    {
        string dir = Directory.CreateTempSubdirectory().FullName;
        string file = Path.Combine(dir, "settings.json");
        switch (kind)
        {
            case "fifo": MakeFifo(file); break;
            case "folder": Directory.CreateDirectory(file); break;
            // The JSON at the front is valid and names a website. The spaces after it make the
            // file longer than the limit by the length of that JSON, so a null WebsiteUrl shows
            // that the size led to the refusal.
            case "huge": File.WriteAllText(file, "{ \"website_url\": \"https://example.org\" }" + new string(' ', (int)AppSettings.MaxFileBytes)); break;
            case "binary": File.WriteAllBytes(file, [0x7B, 0xFF, 0xFE, 0x00, 0x7D]); break;
            default: file = kind; break;
        }
        var messages = new StringWriter();
        // Opening a fifo without a writer can block and /dev/zero never ends, so the load runs as
        // a task of its own. If it hangs, WhenAny returns the delay after ten seconds and the test
        // fails instead of waiting forever.
        var load = Task.Run(() => AppSettings.Load(file, messages));
        Assert.Same(load, await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(10))));
        // The task has finished by now; awaiting it also brings out an exception thrown inside
        // Load.
        var settings = await load;
        Assert.Null(settings.WebsiteUrl);
        Assert.Equal(AppSettings.DefaultFixedTickRate, settings.FixedTickRate);
        Assert.Contains("cannot be read", messages.ToString());
    }

    /// <summary>
    /// Runs the system's mkfifo command, which must be on the path. The exit code is checked so
    /// that a fifo that could not be made fails here and is not mistaken for a result of the
    /// loader.
    /// </summary>
    internal static void MakeFifo(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>
    /// Covers a missing value, a negative count, a size below the minimum and an unknown name.
    /// "--hold Button_ZoomIn" is refused because that option takes two values, the button and a
    /// number.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames" }, "needs a value")]
    [InlineData(new[] { "--frames", "-3" }, "whole number")]
    [InlineData(new[] { "--size", "640x480" }, "at least 800x600")]
    [InlineData(new[] { "--hold", "Button_ZoomIn" }, "needs a value")]
    [InlineData(new[] { "--bogus" }, "unknown option")]
    public void Bad_command_lines_are_refused_with_a_message(string[] args, string message)
    {
        Assert.Null(AutomationOptions.Parse(args, out var error));
        Assert.Contains(message, error);
    }

    [Fact]
    public void A_clipboard_file_larger_than_the_clipboard_takes_is_refused_with_a_message()
    {
        string file = Path.Combine(Directory.CreateTempSubdirectory().FullName, "cards.txt");
        // 60 MB, sparse: the test writes nothing to disk.
        using (var big = File.Create(file)) big.SetLength(60L << 20);
        Assert.Null(AutomationOptions.Parse(["--clipboard-file", file], out var error));
        Assert.Contains("--clipboard-file", error);
        Assert.Contains("more than the 8 MB", error);
    }

    [Fact]
    public void The_automation_options_are_read_in_order()
    {
        // The clipboard argument holds a backslash and an n, which Parse turns into one line
        // break.
        var o = AutomationOptions.Parse(["--screen", "SpoilerTranslator", "--clipboard", "a\\nb", "--click", "Button_Translate",
            "--hold", "Button_ZoomIn", "5", "--click", "Button_Back", "--frames", "7", "--screenshot", "x.png"], out var error)!;
        Assert.Null(error);
        Assert.True(o.Scripted);
        Assert.Equal("a\nb", o.Clipboard);
        // Clicks and holds share one list in the order given: a click is stored with 0, a hold
        // with its own number, here 5.
        Assert.Equal([("Button_Translate", 0), ("Button_ZoomIn", 5), ("Button_Back", 0)], o.Actions);
        Assert.Equal(7, o.Frames);
        Assert.EndsWith("x.png", o.Screenshot);
        // Naming a camera image alone does not make the run a scripted one.
        Assert.False(AutomationOptions.Parse(["--camera-image", "/tmp/a.png"], out _)!.Scripted);
    }
}
