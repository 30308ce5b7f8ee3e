/*
 * Checks the switch to the printed cards' word order at three levels: screens driven through a
 * fake harness, the gate and settings classes called directly, and a real window. In the harness
 * tests a screen is opened, frames are run so that it can act, and more frames follow each input
 * before the result is read. The fake translator records the style of its calls, and a trailing
 * "[O]" in its results tells the official form from the other. The settings tests load a written
 * file again to see what a restart would see; the window test runs the app twice over one folder.
 */
using CardTranslator.App.Camera;
using CardTranslator.App.Screens;
using CardTranslator.App.Settings;
using CardTranslator.App.Translation;
using CardTranslator.Engine;

namespace CardTranslator.App.Tests;

/// <summary>
/// The 「公式の語順」 toggle of each translator screen: it shows the settings' choice, turns the
/// printed cards' word order on and off, translates what the screen shows again in the form
/// chosen, and the choice is kept in the settings file across restarts.
/// </summary>
public class OfficialStyleToggleTests
{
    /// <summary>
    /// Serves both as the key looked up among the layout's click handlers and as the name to click.
    /// </summary>
    private const string Button = "Button_OfficialStyle";

    private static string Caption(Harness h) => h.Element<FakeText>(StyleToggle.LabelName).Text;

    [Theory]
    [InlineData(AppScreens.TextTranslator)]
    [InlineData(AppScreens.SpoilerTranslator)]
    [InlineData(AppScreens.ARTranslator)]
    public void Every_translator_screen_has_the_toggle_showing_the_settings_choice(string screen)
    {
        // Nothing is set here, so this half also pins the default: off.
        var h = new Harness();
        h.Open(screen);
        h.Frames();
        Assert.Equal(StyleToggle.Off, Caption(h));
        Assert.True(h.Layout.Clicks.ContainsKey(Button));

        // The choice is in place before the screen opens, so the caption has to come from the
        // settings, with no click involved.
        var on = new Harness();
        on.Settings.OfficialStyle = true;
        on.Open(screen);
        on.Frames();
        Assert.Equal(StyleToggle.On, Caption(on));
    }

    [Fact]
    public void The_single_card_screen_translates_its_input_again_in_the_form_chosen()
    {
        var h = new Harness().Open(AppScreens.TextTranslator);
        h.Frames();
        h.Element<FakeInput>("InputField_Source").Text = "Draw a card.";
        // The result is read some frames after the text is set, leaving the screen time to notice
        // the input and show its translation.
        h.Frames(4);
        Assert.Equal(h.Translator.Result("Draw a card.", false), h.Element<FakeText>("Content_Result").Text);

        h.Layout.Click(Button);
        h.Frames(4);
        Assert.Equal(StyleToggle.On, Caption(h));
        Assert.True(h.Settings.OfficialStyle);
        // Styles[^1] is the latest call's style; looking at the last one leaves the number of
        // translations free.
        Assert.Equal(TranslationStyle.Official, h.Translator.Styles[^1]);
        // The same text and flag as before the click, so the "[O]" is the one difference the
        // toggle may make.
        Assert.Equal(h.Translator.Result("Draw a card.", false) + "[O]", h.Element<FakeText>("Content_Result").Text);

        // A second click has to undo the first, which a button that merely switched the style on
        // would fail.
        h.Layout.Click(Button);
        h.Frames(4);
        Assert.Equal(StyleToggle.Off, Caption(h));
        Assert.False(h.Settings.OfficialStyle);
        Assert.Equal(h.Translator.Result("Draw a card.", false), h.Element<FakeText>("Content_Result").Text);
    }

    [Fact]
    public void The_spoiler_screen_translates_its_list_again_in_the_form_chosen()
    {
        var h = new Harness();
        // The list's source is the clipboard, one entry per line, so it is filled before the
        // button is pressed.
        h.Clipboard.Text = "Flying\nHaste";
        h.Open(AppScreens.SpoilerTranslator);
        h.Frames();
        h.Layout.Click("Button_Translate");
        h.Frames(5);
        h.Layout.Click(Button);
        h.Frames(5);
        // The row template can sit among the content's children; it is left out by reference so
        // that it is not taken for a result row.
        var template = h.Screen<SpoilerTranslator>().text_Result;
        var rows = h.Element<FakeElement>("Content_Result").ChildList.Where(c => !ReferenceEquals(c, template)).Cast<FakeText>().Select(r => r.Text);
        // Numbers start at 1, so index 0 gives Numbered(1, Result("Flying", true) + "[O]").
        // Comparing whole sequences also checks the rows' order and count.
        Assert.Equal(new[] { "Flying", "Haste" }.Select((c, i) => SpoilerTranslator.Numbered(i + 1, h.Translator.Result(c, true) + "[O]")), rows);
    }

    [Fact]
    public void The_camera_screen_translates_the_text_read_and_its_next_runs_in_the_form_chosen()
    {
        var h = new Harness();
        h.Cameras.List.Add(new CameraDeviceInfo("test camera", "fake"));
        h.Open(AppScreens.ARTranslator);
        var s = h.Screen<ARTranslator>();
        // Running the work inline means it has finished when the call returns, so the test does
        // not depend on thread timing.
        s.runInBackground = work => { work(); return Task.CompletedTask; };
        // While the texture is still null the comparison is false, so this waits for a texture
        // that exists and has been filled at least once.
        h.FramesUntil(() => s.texture2D_ForDisplay?.Version > 0);
        h.Ocr.Text = "Draw a card.";
        h.Layout.Click("Button_OCR");
        h.FramesUntil(() => !s.is_processing);
        Assert.Equal(TranslationStyle.House, h.Translator.Styles[^1]);

        h.Layout.Click(Button);
        // No new reading is asked for here: the toggle alone must translate the text already read.
        h.Frames(4);
        Assert.Equal(TranslationStyle.Official, h.Translator.Styles[^1]);
        Assert.Equal(h.Translator.Result("Draw a card.", true) + "[O]", h.Element<FakeText>("Content_Result").Text);

        // A second reading shows that the choice holds for later runs too, and not just for the
        // text redone by the click.
        h.Layout.Click("Button_OCR");
        h.FramesUntil(() => !s.is_processing);
        Assert.Equal(TranslationStyle.Official, h.Translator.Styles[^1]);
    }

    [Fact]
    public void The_gate_hands_the_style_to_the_engine()
    {
        var gate = new TranslationGate(new EngineTranslator());
        const string card = "Sacrifice a creature: Draw two cards.";
        // With no style given, gate and engine must agree on the same default.
        Assert.Equal(TranslationEngine.TranslateSingleCard(card, true), gate.Translate(card, true));
        Assert.Equal(TranslationEngine.TranslateSingleCard(card, true, TranslationStyle.Official), gate.Translate(card, true, TranslationStyle.Official));
        var request = gate.Submit(card, false, TranslationStyle.Official);
        // The request's result is read after the queue has drained; a gate still busy after ten
        // seconds fails here instead of hanging the test.
        Assert.True(gate.WaitUntilIdle(TimeSpan.FromSeconds(10)));
        Assert.Equal(TranslationEngine.TranslateSingleCard(card, false, TranslationStyle.Official), request.Result);
    }

    /// <summary>
    /// Values of another type are not converted: "yes" and 1 both count as off and are reported.
    /// </summary>
    [Theory]
    [InlineData("{ \"official_style\": true }", true, "")]
    [InlineData("{ \"official_style\": false }", false, "")]
    [InlineData("{ \"official_style\": \"yes\" }", false, "must be true or false")]
    [InlineData("{ \"official_style\": 1 }", false, "must be true or false")]
    public void The_setting_is_read_as_true_or_false(string file, bool expected, string message)
    {
        string path = Path.Combine(Directory.CreateTempSubdirectory("ct-style-").FullName, "settings.json");
        File.WriteAllText(path, file);
        var messages = new StringWriter();
        var settings = AppSettings.Load(path, messages);
        Assert.Equal(expected, settings.OfficialStyle);
        Assert.Equal(expected ? TranslationStyle.Official : TranslationStyle.House, settings.Style);
        // An empty message column means nothing may be reported. It needs its own check because
        // any text contains the empty string.
        if (message.Length == 0) Assert.Equal("", messages.ToString());
        else Assert.Contains(message, messages.ToString());
    }

    /// <summary>
    /// The starting points are no file, a file without the setting and a file with it. In the
    /// second, a comma goes after 1.5 and the setting on a new line; in the third, false becomes
    /// true while the comma and the user's note stay.
    /// </summary>
    [Theory]
    [InlineData("", "{\n  \"official_style\": true\n}\n")]
    [InlineData("{ \"text_size\": 1.5 }", "{ \"text_size\": 1.5,\n  \"official_style\": true\n}")]
    [InlineData("{\n  \"official_style\": false, // the printed order\n  \"text_size\": 2\n}", "{\n  \"official_style\": true, // the printed order\n  \"text_size\": 2\n}")]
    public void The_choice_is_written_into_the_users_file_leaving_the_rest_as_written(string file, string expected)
    {
        string path = Path.Combine(Directory.CreateTempSubdirectory("ct-style-").FullName, "settings.json");
        // An empty case writes nothing, so the path is missing and SetOfficialStyle has to create
        // the file.
        if (file.Length > 0) File.WriteAllText(path, file);
        var settings = AppSettings.Load(path, new StringWriter());
        settings.SetOfficialStyle(true, new StringWriter());
        Assert.Equal(expected, File.ReadAllText(path));
        Assert.True(AppSettings.Load(path, new StringWriter()).OfficialStyle);
        // By now the file holds the setting in each case, so this write has to change an existing
        // value.
        settings.SetOfficialStyle(false, new StringWriter());
        Assert.False(AppSettings.Load(path, new StringWriter()).OfficialStyle);
    }

    [Fact]
    public void Settings_made_in_code_keep_the_choice_for_the_run_only()
    {
        // Without a file behind them the settings have nowhere to write, so the choice lives in
        // this object alone.
        var settings = new AppSettings();
        settings.SetOfficialStyle(true, new StringWriter());
        Assert.True(settings.OfficialStyle);
        Assert.Null(settings.SettingsFile);
    }
}

/// <summary>The toggle in a real window, pressed with the mouse and its shortcut, and the app run again.</summary>
[Collection("window")]
public class OfficialStyleWindowTests
{
    private const string Button = "Button_OfficialStyle";

    [Fact]
    public void In_a_real_window_the_toggle_switches_the_translation_and_the_choice_survives_a_restart()
    {
        const string card = "Sacrifice a creature: Draw two cards.";
        string house = TranslationEngine.TranslateSingleCard(card, false);
        string printed = TranslationEngine.TranslateSingleCard(card, false, TranslationStyle.Official);
        // If both forms were equal, the checks below would pass even with a toggle that did
        // nothing.
        Assert.NotEqual(house, printed);
        string dir = Directory.CreateTempSubdirectory("ct-live-style-").FullName;
        static string Text(LiveWindow w, string name) => (string)LiveWindow.Widget(w.State(), name)["text"]!;
        // Polls for at most 50 syncs and asserts nothing itself; the caller's comparison
        // afterwards reports a text that never came.
        void Settle(LiveWindow w, string expected)
        {
            for (int i = 0; i < 50 && Text(w, "Content_Result") != expected; i++) w.Sync();
        }

        // Leaving the block closes the first run before its settings file is read and the second
        // run starts.
        using (var w = new LiveWindow(dir, ["--screen", "TextTranslator", "--input", card]))
        {
            Settle(w, house);
            Assert.Equal(StyleToggle.Off, Text(w, StyleToggle.LabelName));
            Assert.Equal(house, Text(w, "Content_Result"));
            // A click with the mouse on the toggle.
            w.Click(Button);
            Settle(w, printed);
            Assert.Equal(StyleToggle.On, Text(w, StyleToggle.LabelName));
            Assert.Equal(printed, Text(w, "Content_Result"));
        }
        Assert.Contains("\"official_style\": true", File.ReadAllText(Path.Combine(dir, "config", "CardTranslator", "settings.json")));

        // The app run again: every translator screen opens with the printed order on.
        using (var again = new LiveWindow(dir, ["--screen", "TextTranslator"]))
        {
            // No --input is passed this time, so the screen has to come up with the card's text by
            // itself.
            Settle(again, printed);
            Assert.Equal(StyleToggle.On, Text(again, StyleToggle.LabelName));
            Assert.Equal(printed, Text(again, "Content_Result"));
            again.Key("Escape", "2");
            Assert.Equal(StyleToggle.On, Text(again, StyleToggle.LabelName));
            // The keyboard reaches it like any button: Tab to it, Space presses it (and again).
            for (int i = 0; i < 10 && (string?)again.State()["focused"] != Button; i++) again.Key("Tab");
            // The loop gives up after ten Tabs, so this tells whether the focus really arrived.
            Assert.Equal(Button, (string?)again.State()["focused"]);
            again.Key("space");
            Assert.Equal(StyleToggle.Off, Text(again, StyleToggle.LabelName));
            // The second press leaves the toggle on, the state the shortcut below has to turn off.
            again.Key("space");
            Assert.Equal(StyleToggle.On, Text(again, StyleToggle.LabelName));
            // Its shortcut turns it off again.
            again.Key("Escape", "1", "ctrl+shift+o");
            Settle(again, house);
            Assert.Equal(StyleToggle.Off, Text(again, StyleToggle.LabelName));
            Assert.Equal(house, Text(again, "Content_Result"));
        }
        Assert.Contains("\"official_style\": false", File.ReadAllText(Path.Combine(dir, "config", "CardTranslator", "settings.json")));
    }
}
