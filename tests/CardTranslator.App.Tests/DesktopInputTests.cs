/*
 * Runs the real app in a window, sends it key, pointer and wheel events, and checks what it
 * reports about itself. LiveWindow starts the program with its options, and State returns a
 * snapshot of the screen, focus, clipboard and widgets, so it has to be read again after each
 * action. Tests about restarts give two windows the same folder, one after the other. The classes
 * that open a window share one collection, which keeps them from running at the same time and
 * taking each other's keys and focus. The last class opens none and only checks the shortcuts in
 * the layout files.
 */
using System.Text.Json.Nodes;
using System.Xml.Linq;
using CardTranslator.App.Ui;
using CardTranslator.Engine;

namespace CardTranslator.App.Tests;

/// <summary>The keyboard, the mouse and the text results in a real window, driven by real input events.</summary>
[Collection("window")]
public class DesktopInputTests
{
    private static string Screen(JsonObject state) => (string)state["screen"]!;
    /// <summary>
    /// Null when nothing has the focus.
    /// </summary>
    private static string? Focused(LiveWindow w) => (string?)w.State()["focused"];

    [Fact]
    public void A_click_pressed_and_released_within_one_frame_presses_the_button()
    {
        using var w = new LiveWindow("--screen", "MainMenu_Android");
        // Press and release come without a pause, so both can fall between two frames. An app that
        // only compared the button's state from frame to frame would miss the click.
        w.Click("Button_Spoiler");
        Assert.Equal("SpoilerTranslator", Screen(w.State()));
        w.Click("Button_Back");
        Assert.Equal("MainMenu_Android", Screen(w.State()));
    }

    [Theory]
    [InlineData("TextTranslator")]
    [InlineData("SpoilerTranslator")]
    [InlineData("ARTranslator")]
    public void Escape_goes_back_to_the_menu_from_every_screen_and_the_menu_keys_open_them(string screen)
    {
        using var w = new LiveWindow("--screen", screen);
        w.Key("Escape");
        Assert.Equal("MainMenu_Android", Screen(w.State()));
        // On the menu there is nowhere further back, so a second Escape must neither leave it nor
        // end the app.
        w.Key("Escape");
        Assert.Equal("MainMenu_Android", Screen(w.State()));
        w.Key(screen switch { "TextTranslator" => "1", "SpoilerTranslator" => "2", _ => "3" });
        Assert.Equal(screen, Screen(w.State()));
    }

    [Fact]
    public void Tab_and_shift_tab_go_round_every_button_and_enter_or_space_press_the_focused_one()
    {
        using var w = new LiveWindow("--screen", "TextTranslator", "--input", "Flying", "--clipboard", "Haste");
        // The screen opens with its input focused; Tab goes on in layout order and comes round.
        Assert.Equal("InputField_Source", Focused(w));
        // Starts after the input and goes once round: the fifth name is the input again and the
        // sixth shows that the round repeats.
        string[] forward = ["Button_Paste", "Button_Copy", "Content_Result", "Button_Back", "InputField_Source", "Button_Paste"];
        foreach (var name in forward)
        {
            w.Key("Tab");
            Assert.Equal(name, Focused(w));
        }
        w.Key("shift+Tab");
        Assert.Equal("InputField_Source", Focused(w));
        w.Key("shift+Tab");
        Assert.Equal("Button_Back", Focused(w));
        // From the back button, the first Tab comes round to the input and the second reaches the
        // paste button.
        w.Key("Tab", "Tab");
        Assert.Equal("Button_Paste", Focused(w));
        // Space presses the paste button: the clipboard is pasted and translated.
        w.Key("space");
        // The input held "Flying" until now, so "Haste" in it can only have come from the
        // clipboard.
        var state = w.State();
        Assert.Equal("Haste", (string?)LiveWindow.Widget(state, "InputField_Source")["text"]);
        Assert.Equal(TranslationEngine.TranslateSingleCard("Haste", false), (string?)LiveWindow.Widget(state, "Content_Result")["text"]);
        // Enter on the copy button copies; Enter on the back button goes back.
        w.Key("Tab", "Return");
        // Line breaks are taken out on both sides, because the clipboard's breaks differ from
        // those of the shown text and are not what this step is about.
        Assert.Equal(MarkupRuns.PlainText(TranslationEngine.TranslateSingleCard("Haste", false)).Replace("\n", ""),
            ((string)w.State()["clipboard"]!).Replace("\r", "").Replace("\n", ""));
        // The result takes the focus too, then the back button.
        w.Key("Tab");
        Assert.Equal("Content_Result", Focused(w));
        w.Key("Tab", "Return");
        Assert.Equal("MainMenu_Android", Screen(w.State()));
        // The menu's buttons are reached the same way.
        w.Key("Tab", "Tab", "Return");
        // From a menu just opened, two Tabs reach the second button and Return presses it.
        Assert.Equal("SpoilerTranslator", Screen(w.State()));
    }

    [Fact]
    public void A_hold_button_stays_held_while_space_is_held_on_it()
    {
        string image = Path.Combine(Directory.CreateTempSubdirectory("ct-hold-").FullName, "grey.png");
        File.WriteAllBytes(image, FrameDecoderTests.Png(64, 36, (_, _) => new Color32(120, 120, 120, 255)));
        using var w = new LiveWindow("--screen", "ARTranslator", "--camera-image", image);
        // Bounds are x, y, width and height, so index 2 is the length of the bar.
        int Bar() => LiveWindow.Bounds(LiveWindow.Widget(w.State(), "Image_Brightness"))[2];
        int before = Bar();
        // The screen opens in the read text; Tab to the darken button: the result, back, brighten, darken.
        w.Key("Tab", "Tab", "Tab", "Tab");
        Assert.Equal("Button_Darken", Focused(w));
        w.KeyDown("space");
        // The key is down across both calls, so that several frames pass with the button held.
        w.Sync();
        w.Sync();
        int held = Bar();
        w.KeyUp("space");
        int released = Bar();
        w.Sync();
        // The bar is 255 minus the threshold and shrinks as the threshold rises. More than 3
        // pixels are asked for, so that one small step does not pass for holding.
        Assert.True(held < before - 3, $"the threshold did not rise while space was held ({before} -> {held})");
        // The same length a moment later shows that letting go of the key ended the hold.
        Assert.Equal(released, Bar());
    }

    [Fact]
    public void The_shortcuts_paste_and_copy_on_the_single_card_screen_and_show_in_the_tooltips()
    {
        const string card = "Trample (This creature can deal excess combat damage.)";
        using var w = new LiveWindow("--screen", "TextTranslator", "--clipboard", card);
        w.Key("ctrl+shift+v");
        var state = w.State();
        // The expected text comes from the engine itself, so the test is about the shortcut and
        // stays right when the translations change. The false marks text that does not come from
        // the camera.
        string translation = TranslationEngine.TranslateSingleCard(card, false);
        Assert.Equal(card, (string?)LiveWindow.Widget(state, "InputField_Source")["text"]);
        Assert.Equal(translation, (string?)LiveWindow.Widget(state, "Content_Result")["text"]);
        // The copy shortcut works with the input focused, and is not taken as the input's own Ctrl+C.
        Assert.Equal("InputField_Source", (string?)state["focused"]);
        // The card is selected first on purpose. If the input took the shortcut for its own copy,
        // the clipboard would hold the English card, which the check further down rules out.
        w.Key("ctrl+a", "ctrl+shift+c");
        var afterCopy = w.State();
        string copied = (string)afterCopy["clipboard"]!;
        // A copy says so for a moment.
        var toast = LiveWindow.Widget(afterCopy, "Label_Toast");
        Assert.Equal("コピーしました", (string?)toast["text"]);
        Assert.True((bool)toast["visible"]!);
        Assert.NotEqual(card, copied);
        // The shown result has markup tags for colour and size; a copy must not bring them along.
        Assert.DoesNotContain("<", copied);
        Assert.StartsWith(MarkupRuns.PlainText(translation)[..2], copied);

        // Resting the pointer on a button shows what it does and its key.
        var b = LiveWindow.Bounds(LiveWindow.Widget(state, "Button_Copy"));
        w.MoveTo(b[0] + b[2] / 2, b[1] + b[3] / 2);
        string? tip = null;
        // The tip appears only after the pointer has rested for a while, so the state is asked for
        // every tenth of a second, for up to about five seconds.
        for (int i = 0; i < 50 && tip is null; i++)
        {
            Thread.Sleep(100);
            tip = (string?)w.State()["tooltip"];
        }
        Assert.Equal("翻訳結果を書式なしでコピーします (Ctrl+Shift+C)", tip);
    }

    [Fact]
    public void Part_of_a_result_can_be_selected_with_the_mouse_and_copied_without_tags()
    {
        const string card = "Trample (This creature can deal excess combat damage.)\nDraw a card.";
        // The clipboard starts with a marker, so a copy that did nothing is not mistaken for a
        // short selection.
        using var w = new LiveWindow("--screen", "TextTranslator", "--input", card, "--clipboard", "untouched");
        var state = w.State();
        var result = LiveWindow.Widget(state, "Content_Result");
        string plain = MarkupRuns.PlainText((string)result["text"]!);
        // These are the lines as laid out on the screen, after wrapping, and so may be shorter
        // than those of the text.
        var lines = result["lines"]!.AsArray().Select(l => (string)l!).ToList();
        var b = LiveWindow.Bounds(result);
        // From left of the first character to the middle of the first line: a part of it.
        w.Drag(b[0] - 4, b[1] + 6, b[0] + 160, b[1] + 6);
        w.Key("ctrl+c");
        string part = (string)w.State()["clipboard"]!;
        Assert.NotEqual("untouched", part);
        // Neither nothing nor the entire line: the selection has to end where the pointer did.
        Assert.True(part.Length > 2 && part.Length < lines[0].Length, $"\"{part}\" is not a part of the first line \"{lines[0]}\"");
        Assert.StartsWith(part, plain);

        // From the start to below the last line: everything shown, reminder text included, no tags.
        w.Drag(b[0] - 4, b[1] + 2, b[0] + 40, b[1] + b[3] + 200);
        w.Key("ctrl+c");
        // ForClipboard gives the text the form it has in the clipboard, so both sides can be
        // compared exactly.
        Assert.Equal(MarkupRuns.ForClipboard(plain), (string)w.State()["clipboard"]!);
        Assert.Contains("(", plain);
        Assert.DoesNotContain("<", plain);

        // Ctrl+A in the result selects it all, too; Ctrl+C in the input still copies the input.
        w.Click("InputField_Source");
        w.Key("ctrl+a", "ctrl+c");
        // The result had a selection before. The copy still comes from the input, since that is
        // where the focus is now.
        Assert.Equal(card, (string)w.State()["clipboard"]!);
    }

    [Fact]
    public void The_card_list_scrolls_with_the_keys_and_a_wheel_notch_moves_it_a_few_lines()
    {
        // The \\n puts a backslash and an n into the option, not a line break; the app turns them
        // into breaks when it fills the clipboard.
        string cards = string.Join("\\n", Enumerable.Range(1, 40).Select(i => $"Card {i}: When this creature enters, draw a card."));
        using var w = new LiveWindow("--screen", "SpoilerTranslator", "--clipboard", cards, "--click", "Button_Translate");
        // Scrolling moves the list and not its view, so the list's y falls as one scrolls down.
        int Top() => LiveWindow.Bounds(LiveWindow.Widget(w.State(), "Content_Result"))[1];
        var view = LiveWindow.Bounds(LiveWindow.Widget(w.State(), "Scroll_Result"));
        int list = LiveWindow.Bounds(LiveWindow.Widget(w.State(), "Content_Result"))[3];
        int top = Top();
        Assert.Equal(view[1], top);
        w.Key("End");
        // At the end the list has moved up by as much of it as does not fit: its height less that
        // of the view.
        Assert.Equal(top - (list - view[3]), Top());
        w.Key("Prior");
        // The distance that Page Up went back from the end. It is measured, not assumed, and used
        // again below for Page Down.
        int page = Top() - (top - (list - view[3]));
        // A page moves by at least half the view but no more than all of it, so that no line is
        // skipped unseen.
        Assert.InRange(page, view[3] / 2, view[3]);
        w.Key("Home");
        Assert.Equal(top, Top());
        w.Key("Next", "Down");
        // Page Down goes one page and the arrow another 30 pixels, the step for a single line.
        Assert.Equal(top - page - 30, Top());
        w.Key("ctrl+Home");
        Assert.Equal(top, Top());
        // One notch of the wheel over the list: three lines, not most of the view.
        w.MoveTo(view[0] + view[2] / 2, view[1] + view[3] / 2);
        // For xdotool, button 5 is a wheel notch down and button 4 one up. A notch is 90 pixels,
        // three of the 30-pixel lines.
        LiveWindow.Xdotool("click", "5");
        w.Sync();
        Assert.Equal(top - 90, Top());
        LiveWindow.Xdotool("click", "4");
        w.Sync();
        Assert.Equal(top, Top());
    }

    [Fact]
    public void Keys_pressed_right_after_one_that_changes_the_screen_reach_the_new_screen()
    {
        using var w = new LiveWindow("--screen", "TextTranslator");
        // Text in the input makes a stray digit visible: if the 2 were typed into the card, it
        // would stand after "Flying".
        w.Type("Flying");
        // Esc and 2 at once, faster than a frame: the 2 is the menu's, never typed into the card.
        LiveWindow.Xdotool("key", "--delay", "0", "Escape", "2");
        w.Sync();
        Assert.Equal("SpoilerTranslator", Screen(w.State()));
        // Three keys cross two changes of screen. The a belongs to the input that opens last,
        // although the key was sent before that screen was there.
        LiveWindow.Xdotool("key", "--delay", "0", "Escape", "1", "a");
        w.Sync();
        Assert.Equal("TextTranslator", Screen(w.State()));
        // The card was kept while other screens were open, and the caret stands at its end.
        Assert.Equal("Flyinga", (string)LiveWindow.Widget(w.State(), "InputField_Source")["text"]!);
    }

    [Fact]
    public void Typing_after_a_paste_or_on_coming_back_goes_on_at_the_end_of_the_card()
    {
        using var w = new LiveWindow("--screen", "TextTranslator", "--clipboard", "Draw a card.");
        string Input() => (string)LiveWindow.Widget(w.State(), "InputField_Source")["text"]!;
        w.Key("ctrl+shift+v");
        // The text begins with a space and is typed without a click, so it only fits if the paste
        // left the caret at the end.
        w.Type(" Scry 1.");
        Assert.Equal("Draw a card. Scry 1.", Input());
        // Leaving and coming back must not put the caret at the start or select the card, as the
        // next key would then land in the wrong place or replace it.
        w.Key("Escape", "1");
        w.Type("!");
        Assert.Equal("Draw a card. Scry 1.!", Input());
    }

    [Theory]
    [InlineData("TextTranslator")]
    [InlineData("ARTranslator")]
    public void A_short_result_fills_its_box_so_that_the_focus_frame_goes_round_the_box(string screen)
    {
        using var w = new LiveWindow("--screen", screen, "--input", "Flying");
        var state = w.State();
        var box = LiveWindow.Bounds(LiveWindow.Widget(state, "Scroll_Result"));
        var result = LiveWindow.Bounds(LiveWindow.Widget(state, "Content_Result"));
        // Inside the box's own edge and the result's padding.
        Assert.True(result[3] >= box[3] - 30, $"{screen}: the result is {result[3]} pixels tall in a box of {box[3]}");
    }

    [Fact]
    public void Ctrl_v_with_no_text_in_the_clipboard_says_so_and_keeps_the_card()
    {
        using var w = new LiveWindow("--screen", "TextTranslator", "--clipboard", "");
        // Text is typed first, so that a paste of nothing would show if it wiped the card.
        w.Type("Flying");
        w.Key("ctrl+v");
        var state = w.State();
        Assert.Equal("Flying", (string)LiveWindow.Widget(state, "InputField_Source")["text"]!);
        Assert.Equal(Screens.Notices.EmptyClipboard, (string?)LiveWindow.Widget(state, "Label_Toast")["text"]);
    }

    [Fact]
    public void A_click_in_the_input_puts_the_caret_where_it_points_and_a_drag_or_a_double_click_selects()
    {
        string[] lines = ["Flying, trample", "Draw a card.", "Scry 2."];
        using var w = new LiveWindow("--screen", "TextTranslator");
        var box = LiveWindow.Widget(w.State(), "InputField_Source");
        var b = LiveWindow.Bounds(box);
        // The font size in pixels serves as the height of a line, which lets the test aim at lines
        // without knowing how they were laid out.
        int line = (int)box["font"]!;
        // Aims at the middle of line n, counted from 0, so that rounding does not shift the click
        // to the next line.
        int Line(int n) => b[1] + line * n + line / 2;
        string Input() => (string)LiveWindow.Widget(w.State(), "InputField_Source")["text"]!;
        void Reset()
        {
            // The old text is only selected here; the first character typed then replaces it.
            w.Key("ctrl+a");
            for (int i = 0; i < lines.Length; i++)
            {
                if (i > 0) w.Key("Return");
                w.Type(lines[i]);
            }
        }
        // Each case: where the pointer goes and what typing "X" there gives.
        var cases = new (Action place, string expected)[]
        {
            (() => w.ClickAt(b[0] + 1, Line(0)), "XFlying, trample\nDraw a card.\nScry 2."),
            (() => w.ClickAt(b[0] + 1, Line(1)), "Flying, trample\nXDraw a card.\nScry 2."),
            (() => w.ClickAt(b[0] + b[2] - 4, Line(1)), "Flying, trample\nDraw a card.X\nScry 2."),
            (() => w.ClickAt(b[0] + 1, Line(2)), "Flying, trample\nDraw a card.\nXScry 2."),
            // Below the last line: on the last line, as far along as the pointer.
            (() => w.ClickAt(b[0] + 1, b[1] + b[3] - 4), "Flying, trample\nDraw a card.\nXScry 2."),
            (() => w.ClickAt(b[0] + b[2] - 4, b[1] + b[3] - 4), "Flying, trample\nDraw a card.\nScry 2.X"),
            // A drag over the first line selects it; a shift+click selects from the caret.
            (() => w.Drag(b[0] + 1, Line(0), b[0] + b[2] - 4, Line(0)), "X\nDraw a card.\nScry 2."),
            (() => { w.ClickAt(b[0] + 1, Line(1)); w.ClickAt(b[0] + 1, Line(2), modifier: "shift"); }, "Flying, trample\nXScry 2."),
            // A double click on "Flying" selects the word, not the comma after it.
            (() => w.ClickAt(b[0] + line, Line(0), count: 2), "X, trample\nDraw a card.\nScry 2."),
        };
        // Typing X shows both things at once: where the caret is, and whether text was selected,
        // since a selection is replaced by the X.
        foreach (var (place, expected) in cases)
        {
            Reset();
            // Gives each case the same caret and no selection, whatever the last one left behind.
            w.Key("ctrl+Home");
            place();
            w.Type("X");
            Assert.Equal(expected, Input());
        }
    }

    [Fact]
    public void The_typed_card_and_the_last_list_are_there_again_after_a_restart()
    {
        // Both windows get this folder, which is where the app keeps its settings and saved texts.
        string dir = Directory.CreateTempSubdirectory("ct-restart-").FullName;
        using (var w = new LiveWindow(dir, ["--screen", "TextTranslator", "--clipboard", "Flying\\nHaste"]))
        {
            w.Type("Draw a card.");
            // The typed card is on one screen and the pasted list on the other, so both have to be
            // saved, not just the one on show at the end.
            w.Key("Escape", "2", "ctrl+shift+v");
            // The app is closed by its own shortcut and has to end by itself, so that whatever it
            // saves on quitting is written before the second start.
            Assert.True(w.KeyToQuit("ctrl+q"), "Ctrl+Q did not end the app");
        }
        using var again = new LiveWindow(dir, ["--screen", "TextTranslator"]);
        Assert.Equal("Draw a card.", (string)LiveWindow.Widget(again.State(), "InputField_Source")["text"]!);
        again.Key("Escape", "2");
        // The first widget with this name is passed over; the two after it belong to Flying and
        // Haste.
        var rows = again.State()["widgets"]!.AsArray().Where(x => (string?)x!["name"] == "Text_Result").Skip(1).ToList();
        Assert.Equal(2, rows.Count);
    }

    [Fact]
    public void Ctrl_plus_minus_and_0_set_the_text_size_of_every_screen_which_is_kept_in_the_settings()
    {
        string dir = Directory.CreateTempSubdirectory("ct-size-").FullName;
        float Size(LiveWindow w, string name) => (float)LiveWindow.Widget(w.State(), name)["font"]!;
        // Declared outside the block because the second window is compared with the size measured
        // in the first.
        float normal;
        using (var w = new LiveWindow(dir, ["--screen", "TextTranslator", "--input", "Flying"]))
        {
            normal = Size(w, "Content_Result");
            w.Key("ctrl+plus");
            // Sizes are rounded to whole pixels, so the expected value is rounded in the same way.
            Assert.Equal(MathF.Round(normal * 1.1f), Size(w, "Content_Result"));
            // Two steps down from 1.1 pass 1.0 and end at 0.9.
            w.Key("ctrl+minus", "ctrl+minus");
            Assert.Equal(MathF.Round(normal * 0.9f), Size(w, "Content_Result"));
            // On a Japanese keyboard plus is Shift+; .
            LiveWindow.SetLayout("jp");
            // The keyboard layout is set outside the app and would outlast this test. The finally
            // block puts it back even when a key fails, or later tests would type other
            // characters.
            try
            {
                w.Key("ctrl+plus", "ctrl+plus", "ctrl+plus");
            }
            finally
            {
                LiveWindow.SetLayout("us");
            }
            // Three steps up from 0.9 go through 1.0 and 1.1 to 1.25, so the steps are not all of
            // one size.
            Assert.Equal(MathF.Round(normal * 1.25f), Size(w, "Content_Result"));
            // Another screen opens at the same size.
            w.Key("Escape", "2");
            // This label is 16 pixels at normal size and so becomes 20. The size belongs to the
            // whole app and not to the screen where it was set.
            Assert.Equal(MathF.Round(16 * 1.25f), Size(w, "Label_Rule"));
        }
        // Read only after the first window has been closed at the end of its using block.
        string settings = File.ReadAllText(Path.Combine(dir, "config", "CardTranslator", "settings.json"));
        Assert.Contains("\"text_size\": 1.25", settings);
        using var again = new LiveWindow(dir, ["--screen", "TextTranslator"]);
        Assert.Equal(MathF.Round(normal * 1.25f), Size(again, "Content_Result"));
        again.Key("ctrl+0");
        // The size goes straight back to normal, not one step at a time.
        Assert.Equal(normal, Size(again, "Content_Result"));
    }

    [Fact]
    public void A_wide_window_keeps_the_text_in_a_centred_column_of_a_readable_measure()
    {
        using var w = new LiveWindow("--size", "1920x1080", "--screen", "TextTranslator", "--input", "Flying");
        var state = w.State();
        var result = LiveWindow.Bounds(LiveWindow.Widget(state, "Scroll_Result"));
        float em = (float)LiveWindow.Widget(state, "Content_Result")["font"]!;
        // Full-width characters are as wide as the font is high, so width divided by font size
        // counts the characters in a line: 40 to 50.
        Assert.InRange(result[2] / em, 40, 50);
        // Half of 1920 is 960; two pixels either way allow for rounding.
        Assert.InRange(result[0] + result[2] / 2, 960 - 2, 960 + 2);
    }

    /// <summary>
    /// The settings are written before the app starts, because it is opening at this size, not
    /// changing to it, that is tested. The caller has to dispose the window.
    /// </summary>
    private static LiveWindow AtTwiceTheTextSize(string size, string screen)
    {
        string dir = Directory.CreateTempSubdirectory("ct-large-text-").FullName;
        Directory.CreateDirectory(Path.Combine(dir, "config", "CardTranslator"));
        File.WriteAllText(Path.Combine(dir, "config", "CardTranslator", "settings.json"), "{ \"text_size\": 2 }");
        return new LiveWindow(dir, ["--size", size, "--screen", screen]);
    }

    /// <summary>
    /// The window as x, y, width and height, so that it can be passed to Inside like the bounds of
    /// a widget.
    /// </summary>
    private static int[] WindowBounds(JsonObject state) => [0, 0, (int)state["window"]![0]!, (int)state["window"]![1]!];

    /// <summary>
    /// Edges that touch still count as inside.
    /// </summary>
    private static bool Inside(int[] inner, int[] outer) =>
        inner[0] >= outer[0] && inner[1] >= outer[1] && inner[0] + inner[2] <= outer[0] + outer[2] && inner[1] + inner[3] <= outer[1] + outer[3];

    [Fact]
    public void At_twice_the_text_size_the_menu_buttons_hold_their_labels_and_everything_stays_in_the_window()
    {
        using var w = AtTwiceTheTextSize("1024x768", "MainMenu_Android");
        var state = w.State();
        int[] window = WindowBounds(state);
        foreach (var (button, label) in new[] { ("Button_SingleCard", "Label_SingleCard"), ("Button_Spoiler", "Label_Spoiler"), ("Button_AR", "Label_AR") })
        {
            var b = LiveWindow.Bounds(LiveWindow.Widget(state, button));
            var l = LiveWindow.Bounds(LiveWindow.Widget(state, label));
            // The label's bounds can fit even when its text is cut off, so the width of the text
            // itself is compared too.
            int textWidth = (int)LiveWindow.Widget(state, label)["text_width"]!;
            Assert.True(Inside(l, b), $"{label} [{string.Join(", ", l)}] is not inside {button} [{string.Join(", ", b)}]");
            Assert.True(textWidth <= l[2], $"the text of {label} is {textWidth} pixels wide, more than its {l[2]}");
            Assert.True(Inside(b, window), $"{button} [{string.Join(", ", b)}] is not inside the window");
        }
        var keys = LiveWindow.Bounds(LiveWindow.Widget(state, "Label_Keys"));
        Assert.True(Inside(keys, window), $"the line of keys [{string.Join(", ", keys)}] is not inside the window");
    }

    [Theory]
    [InlineData("1024x768")]
    [InlineData("1728x972")]
    public void At_twice_the_text_size_the_camera_screen_keeps_every_control_in_the_window_and_its_labels_whole(string size)
    {
        using var w = AtTwiceTheTextSize(size, "ARTranslator");
        var state = w.State();
        int[] window = WindowBounds(state);
        string[] controls = ["Button_Back", "Button_Brighten", "Button_Darken", "Button_AutoThreshold", "Button_ZoomOut", "Button_ZoomIn", "Button_OCR", "Button_Copy"];
        var bounds = controls.Select(c => LiveWindow.Bounds(LiveWindow.Widget(state, c))).ToList();
        for (int i = 0; i < controls.Length; i++)
        {
            // The check for a width above 0 is needed because a control squeezed to nothing would
            // otherwise count as inside.
            Assert.True(bounds[i][2] > 0 && Inside(bounds[i], window), $"{size}: {controls[i]} [{string.Join(", ", bounds[i])}] is not wholly in the window");
            // Running j only up to i compares each pair once and no control with itself.
            for (int j = 0; j < i; j++)
            {
                // Two boxes are apart when one lies wholly to the right of or below the other;
                // sharing an edge is allowed.
                bool apart = bounds[i][0] >= bounds[j][0] + bounds[j][2] || bounds[j][0] >= bounds[i][0] + bounds[i][2]
                    || bounds[i][1] >= bounds[j][1] + bounds[j][3] || bounds[j][1] >= bounds[i][1] + bounds[i][3];
                Assert.True(apart, $"{size}: {controls[i]} overlaps {controls[j]}");
            }
        }
        var range = LiveWindow.Widget(state, "Label_Range");
        // The range label is measured by its text because its box would stay in the window even
        // with the words cut off.
        Assert.True((int)range["text_width"]! <= LiveWindow.Bounds(range)[2], $"{size}: the label 読み取り範囲 is cut");
    }

    [Fact]
    public void The_window_title_names_the_screen()
    {
        using var w = new LiveWindow("--screen", "TextTranslator");
        Assert.Equal("カードテキスト翻訳 — 1枚のカードを翻訳", w.Title());
        // The title has to follow each change of screen, not just the one given at the start.
        w.Key("Escape");
        Assert.Equal("カードテキスト翻訳 — メニュー", w.Title());
        w.Key("3");
        Assert.Equal("カードテキスト翻訳 — カメラ翻訳", w.Title());
    }

    [Fact]
    public void The_input_and_the_result_have_a_menu_of_cut_copy_paste_and_select_all()
    {
        using var w = new LiveWindow("--screen", "TextTranslator", "--clipboard", "Haste");
        w.Type("Flying");
        // Selects all of "Flying", from the caret at its end back to the start of the line.
        w.Key("shift+Home");
        var input = LiveWindow.Bounds(LiveWindow.Widget(w.State(), "InputField_Source"));
        // A right click keeps the selection and opens the menu where it was made.
        w.MoveTo(input[0] + 200, input[1] + 40);
        LiveWindow.Xdotool("click", "3");
        w.Sync();
        var state = w.State();
        var menu = LiveWindow.Bounds(LiveWindow.Widget(state, "Menu_Edit"));
        // The menu may open up to 50 pixels to either side of the pointer, which was 200 pixels
        // into the input.
        Assert.InRange(menu[0], input[0] + 150, input[0] + 250);
        w.Click("MenuItem_Cut");
        state = w.State();
        // An empty input shows that the right click did not drop the selection, or there would
        // have been nothing to cut.
        Assert.Equal("", (string?)LiveWindow.Widget(state, "InputField_Source")["text"]);
        Assert.Equal("Flying", (string?)state["clipboard"]);
        // An open menu is among the widgets, so its absence means that it closed after the choice.
        Assert.DoesNotContain(state["widgets"]!.AsArray(), x => (string?)x!["name"] == "Menu_Edit");
        // From the keyboard: the menu key, the arrows and Enter; Esc closes it and stays on the screen.
        w.Key("Menu", "Down", "Down", "Return");
        // Two steps down and Return choose paste, which puts back the word that was cut.
        Assert.Equal("Flying", (string?)LiveWindow.Widget(w.State(), "InputField_Source")["text"]);
        w.Key("shift+F10", "Escape");
        state = w.State();
        // Escape closes only the menu here. Had it reached the screen as well, the main menu would
        // be showing.
        Assert.Equal("TextTranslator", (string?)state["screen"]);
        Assert.DoesNotContain(state["widgets"]!.AsArray(), x => (string?)x!["name"] == "Menu_Edit");
        // The result's menu copies from it; it has nothing to cut or paste.
        var result = LiveWindow.Bounds(LiveWindow.Widget(state, "Content_Result"));
        w.MoveTo(result[0] + 20, result[1] + 10);
        LiveWindow.Xdotool("click", "3");
        w.Sync();
        w.Click("MenuItem_SelectAll");
        // Choosing an item closes the menu, so it is opened a second time for the copy. This right
        // click must keep the selection just made.
        w.MoveTo(result[0] + 20, result[1] + 10);
        LiveWindow.Xdotool("click", "3");
        w.Sync();
        w.Click("MenuItem_Copy");
        Assert.Equal(MarkupRuns.ForClipboard(MarkupRuns.PlainText(TranslationEngine.TranslateSingleCard("Flying", false))), (string?)w.State()["clipboard"]);
    }

    [Fact]
    public void F1_opens_and_closes_the_list_of_keys()
    {
        using var w = new LiveWindow("--screen", "SpoilerTranslator");
        w.Key("F1");
        // Looking the widget up while the help is open also gives its text, which must name the
        // key that quits.
        var help = LiveWindow.Widget(w.State(), "Label_Help");
        Assert.Contains("Ctrl+Q", (string?)help["text"]);
        w.Key("F1");
        Assert.DoesNotContain(w.State()["widgets"]!.AsArray(), x => (string?)x!["name"] == "Label_Help");
        // Escape closes the list and goes no further, as the screen name checked below shows.
        w.Key("F1", "Escape");
        var state = w.State();
        Assert.DoesNotContain(state["widgets"]!.AsArray(), x => (string?)x!["name"] == "Label_Help");
        Assert.Equal("SpoilerTranslator", (string?)state["screen"]);
    }

    [Fact]
    public void The_camera_result_is_copied_with_its_shortcut()
    {
        using var w = new LiveWindow("--screen", "ARTranslator");
        // Nothing has been clicked or selected, so the shortcut has to copy the whole result
        // wherever the focus is.
        w.Key("ctrl+shift+c");
        // No camera here: the shown message is what there is to copy.
        string shown = MarkupRuns.PlainText((string)LiveWindow.Widget(w.State(), "Content_Result")["text"]!);
        // Markup is removed from the expected text because a copy carries plain text only.
        Assert.Equal(shown, (string)w.State()["clipboard"]!);
    }
}

/// <summary>Typing and editing in the input, with real key events on the keyboard layouts users have.</summary>
[Collection("window")]
public class TypingTests
{
    // Each case: what is typed and pressed ("key:" names keys as xdotool does), and the text a
    // desktop text field then holds.
    private static readonly (string[] steps, string expected)[] Cases =
    [
        (["Trample", "key:BackSpace", "X"], "TramplX"),
        (["Flyingg", "key:BackSpace", ", haste"], "Flying, haste"),
        (["don't +1/+1 \"x\" (a) {T}: 50% [b] ~_=<>"], "don't +1/+1 \"x\" (a) {T}: 50% [b] ~_=<>"),
        (["abc", "key:Left", "key:Left", "key:Delete"], "ac"),
        (["one two three", "key:ctrl+BackSpace"], "one two "),
        (["one two", "key:ctrl+Home", "key:ctrl+Delete"], " two"),
        (["hello world", "key:shift+Home", "X"], "X"),
        (["line one", "key:Return", "line two", "key:Up", "key:End", "!"], "line one!\nline two"),
        (["hello world", "key:ctrl+z"], "hello"),
        (["hello world", "key:ctrl+z", "key:ctrl+shift+z"], "hello world"),
        (["Draw a card.", "key:ctrl+a", "key:ctrl+x", "key:ctrl+v", "key:ctrl+v"], "Draw a card.Draw a card."),
        // Shortcuts of keys that have no control character type nothing.
        (["abc", "key:ctrl+plus", "key:ctrl+minus", "key:ctrl+0", "key:ctrl+slash", "key:ctrl+1"], "abc"),
    ];

    [Theory]
    [InlineData("us")]
    [InlineData("jp")]
    public void Typed_keys_give_what_the_layout_shows_and_the_editing_keys_edit_as_a_text_field_does(string layout)
    {
        // One window serves all cases of a layout, so each case starts by clearing the text of the
        // one before.
        using var w = new LiveWindow("--screen", "TextTranslator");
        try
        {
            LiveWindow.SetLayout(layout);
            // Lets the app take in the new layout before the first key, which could otherwise be
            // read with the old one.
            w.Sync();
            foreach (var (steps, expected) in Cases)
            {
                w.Key("ctrl+a", "BackSpace");
                foreach (var step in steps)
                {
                    // A step with the prefix names keys to press; any other step is typed as text,
                    // character by character.
                    if (step.StartsWith("key:")) w.Key(step[4..]);
                    else w.Type(step);
                }
                string text = (string)LiveWindow.Widget(w.State(), "InputField_Source")["text"]!;
                // The message names the layout and the steps, since a bare mismatch would not tell
                // which of the cases failed.
                Assert.True(expected == text, $"{layout}: {string.Join(" | ", steps)} gave \"{text}\", not \"{expected}\"");
            }
        }
        finally
        {
            // The layout would stay in force after the window closes, so it is set back even when
            // a case fails.
            LiveWindow.SetLayout("us");
        }
    }
}

/// <summary>Line length and wrapping of the results, as laid out in a real window at several sizes.</summary>
[Collection("window")]
public class ResultLayoutTests
{
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    [InlineData(1366, 768)]
    [InlineData(1920, 1080)]
    [InlineData(1080, 1920)]
    [InlineData(800, 1280)]
    public void The_camera_result_keeps_a_readable_line_length_at_every_window_size(int width, int height)
    {
        string image = Path.Combine(Directory.CreateTempSubdirectory("ct-size-").FullName, "card.png");
        // A picture whose colour changes from pixel to pixel, so that the preview has something to
        // show without a real camera.
        File.WriteAllBytes(image, FrameDecoderTests.Png(160, 90, (x, y) => new Color32((byte)x, (byte)y, 80, 255)));
        using var w = new LiveWindow("--size", $"{width}x{height}", "--screen", "ARTranslator", "--camera-image", image);
        var state = w.State();
        // Confirms that the window really got the size asked for; otherwise the figures below
        // would belong to another one.
        Assert.Equal([width, height], state["window"]!.AsArray().Select(v => (int)v!));
        var result = LiveWindow.Bounds(LiveWindow.Widget(state, "Content_Result"));
        // The default text size is 20 px; full-width characters are as wide as the text is high.
        double chars = result[2] / 20.0;
        // At 20 pixels a character, this allows results from 540 to 820 pixels wide.
        Assert.InRange(chars, 27, 41);
        int high = LiveWindow.Bounds(LiveWindow.Widget(state, "Scroll_Result"))[3];
        Assert.True(high >= 150, $"the result is only {high} px high");
        // The drawn rectangle is that of the picture itself, which may be smaller than its widget
        // when its shape is kept.
        var preview = LiveWindow.Widget(state, "RawImage_Camera")["drawn"]!.AsArray().Select(v => (int)v!).ToArray();
        Assert.True(preview[2] >= 320, $"the preview is only {preview[2]} px wide");
        foreach (var name in new[] { "Button_Back", "Button_OCR", "Button_Copy", "Button_Brighten", "Button_Darken", "Button_ZoomOut", "Button_ZoomIn", "Scroll_Result" })
        {
            var b = LiveWindow.Bounds(LiveWindow.Widget(state, name));
            // Each control needs a size above 0 and all four edges in the window, in the tall
            // windows as in the wide ones.
            Assert.True(b[0] >= 0 && b[1] >= 0 && b[2] > 0 && b[3] > 0 && b[0] + b[2] <= width && b[1] + b[3] <= height,
                $"{name} lies outside the {width}x{height} window: {string.Join(",", b)}");
        }
    }

    [Fact]
    public void Wrapped_results_keep_their_blank_lines_and_the_Japanese_line_breaking_rules()
    {
        // Long sentences with target notes, so that lines wrap next to small (※n) runs at 800 px.
        string card = string.Join("\n", Enumerable.Repeat(
            "Whenever you cast an instant spell, put a +1/+1 counter on target creature you control and tap target creature an opponent controls.", 3));
        // The smallest window is used because the rules for line breaks come into play only where
        // lines wrap.
        using var w = new LiveWindow("--size", "800x600", "--screen", "TextTranslator", "--input", card);
        var result = LiveWindow.Widget(w.State(), "Content_Result");
        string plain = MarkupRuns.PlainText((string)result["text"]!);
        var lines = result["lines"]!.AsArray().Select(l => (string)l!).ToList();
        // More lines on screen than in the text means that some wrapped. Without this the checks
        // below could pass on text that never broke.
        Assert.True(lines.Count > plain.Split('\n').Length, "nothing wrapped: the test needs longer lines");
        // Every blank line of the text is still a blank line on the screen.
        Assert.Equal(plain.Split('\n').Count(p => p.Length == 0), lines.Count(l => l.Length == 0));
        // Nothing is lost but the spaces where lines wrap.
        Assert.Equal(plain.Replace("\n", "").Replace(" ", ""), string.Concat(lines).Replace(" ", ""));
        // Blank lines have no first or last character to look at and were counted above.
        foreach (var line in lines.Where(l => l.Length > 0))
        {
            // Characters such as closing brackets and full stops may not begin a line, and opening
            // brackets may not end one.
            Assert.False(LineBreaking.NoLineStart.Contains(line[0]), $"\"{line}\" begins with \"{line[0]}\"");
            Assert.False(LineBreaking.NoLineEnd.Contains(line[^1]), $"\"{line}\" ends with \"{line[^1]}\"");
        }
    }
}

public class LayoutKeyTests
{
    /// <summary>
    /// Reads the layout files from the output folder, so these checks need no window.
    /// </summary>
    private static IEnumerable<XElement> Buttons(string layout) =>
        XDocument.Load(Path.Combine(AppContext.BaseDirectory, "layouts", layout + ".xml")).Descendants("Button");

    [Theory]
    [InlineData("MainMenu")]
    [InlineData("TextTranslator")]
    [InlineData("SpoilerTranslator")]
    [InlineData("ARTranslator")]
    public void Each_screens_shortcuts_are_readable_and_distinct_and_escape_is_its_back_button(string layout)
    {
        // Parsing is itself part of the test, as a shortcut that cannot be read fails here.
        // Buttons without one are left out.
        var shortcuts = Buttons(layout).Where(b => b.Attribute("_Shortcut") is not null)
            .Select(b => ((string)b.Attribute("Id")!, Shortcut.Parse((string)b.Attribute("_Shortcut")!))).ToList();
        // Were two buttons to share a shortcut, the distinct count would be smaller.
        Assert.Equal(shortcuts.Count, shortcuts.Select(s => s.Item2).Distinct().Count());
        var escape = shortcuts.Where(s => s.Item2.Key == Microsoft.Xna.Framework.Input.Keys.Escape).Select(s => s.Item1).ToList();
        // The menu has nothing to go back to and so must leave Escape unassigned; the other
        // screens give it to their back button alone.
        string[] expected = layout == "MainMenu" ? [] : ["Button_Back"];
        Assert.Equal(expected, escape);
    }
}
