/*
 * Drives the text translation screen through a harness of fakes, with no window opened. A test
 * types into the input widget or clicks a button and then runs frames, because typed text is
 * picked up on a tick and a finished translation reaches the result widget in a later frame. The
 * fake translator records its calls and can be held on an event, which lets a test look at the
 * screen while a translation is under way. Each test builds its own harness, so no clipboard text,
 * calls or frame counts carry over from one to the next.
 */
using CardTranslator.App.Screens;
using CardTranslator.Engine;

namespace CardTranslator.App.Tests;

public class TextTranslatorTests
{
    /// <summary>
    /// Runs a single frame after opening, so that a test starts from a screen that is already
    /// going. The frame count checked in the test of a long translation includes this one frame.
    /// </summary>
    private static Harness Open()
    {
        var h = new Harness().Open(AppScreens.TextTranslator);
        h.Frames();
        return h;
    }

    [Theory]
    [InlineData(16249, false)]
    [InlineData(16250, true)]
    [InlineData(40000, true)]
    public void Results_longer_than_the_display_limit_are_cut_behind_the_notice(int length, bool cut)
    {
        var h = Open();
        // The letters run through the alphabet again and again, so a result that is shifted by a
        // few characters no longer matches, which a row of equal letters would hide.
        string translation = string.Concat(Enumerable.Range(0, length).Select(i => (char)('a' + i % 26)));
        h.Translator.Result = (_, _) => translation;
        h.Element<FakeInput>("InputField_Source").Text = "long card";
        h.Frames(4);
        string shown = h.Element<FakeText>("Content_Result").Text;
        if (!cut)
        {
            Assert.Equal(translation, shown);
            return;
        }
        Assert.Equal(PublicLibrary.MAX_TEXT_LENGTH, shown.Length);
        Assert.Equal(31, TextTranslator.OverflowNotice.Length);
        Assert.Contains($"{PublicLibrary.MAX_TEXT_LENGTH}文字", TextTranslator.OverflowNotice);
        Assert.StartsWith(TextTranslator.OverflowNotice, shown);
        // The limit covers the notice and the translation together: 31 + 16218 = 16249. A
        // translation of 16250 characters, one too many, therefore loses its last 32 and not just
        // one.
        Assert.Equal(translation[..16218], shown[31..]);
    }

    [Theory]
    [InlineData("訳文<color=#444><size=24>(注釈)</size></color>続き\r\n\r\n", "訳文(注釈)続き")]
    [InlineData("a<color=#444>(x)</color>b<color=#444>(y)</color>c", "a(x)b(y)c")]
    [InlineData("1 < 2 では\r\nない", "1 < 2では\nない")]
    [InlineData("<color=#888>一行目\r\n二行目</color>", "一行目\n二行目")]
    [InlineData("<size=24>小</size>\n大", "小\n大")]
    // Engine-like lines with several tagged runs: a target note, its marker and reminder text.
    [InlineData("クリーチャー1体を対象<color=#444><size=24>(※1)</size></color>とする。 それ<color=#444><size=24>(※1)</size></color>を破壊する。\r\n\r\n",
        "クリーチャー1体を対象(※1)とする。それ(※1)を破壊する。")]
    [InlineData("飛行<color=#444><size=24>(このクリーチャーは飛行を持つ。)</size></color> 速攻<color=#444><size=24>(すぐに攻撃できる。)</size></color>\r\n",
        "飛行(このクリーチャーは飛行を持つ。)速攻(すぐに攻撃できる。)")]
    // The spaces the engine joins its pieces with are not shown, so not copied; English keeps its own.
    [InlineData(" 《Llanowar Elves》 が戦場に出たとき、 あなたは 1枚のカードを引く。 \r\n\r\nFlying  haste \r\n\r\n", "《Llanowar Elves》が戦場に出たとき、あなたは1枚のカードを引く。\n\nFlying  haste")]
    [InlineData("x < y <color=#444>(z)</color> > w <b>", "x < y (z) > w <b>")]
    public void Copy_writes_the_result_as_shown_without_its_tags_or_the_spaces_the_screen_drops(string result, string copied)
    {
        var h = Open();
        h.Translator.Result = (_, _) => result;
        h.Element<FakeInput>("InputField_Source").Text = "card";
        h.Frames(4);
        h.Layout.Click("Button_Copy");
        // The expected texts are written with \n, while the clipboard gets the line break of the
        // platform the test runs on.
        Assert.Equal(copied.Replace("\n", Environment.NewLine), h.Clipboard.Text);
    }

    [Fact]
    public void Copy_before_anything_is_translated_leaves_the_clipboard_as_it_was()
    {
        var h = Open();
        h.Clipboard.Text = "kept";
        h.Layout.Click("Button_Copy");
        h.Frames(5);
        Assert.Equal("kept", h.Clipboard.Text);
        Assert.Equal(0, h.Clipboard.Writes);
    }

    [Fact]
    public void Copy_while_the_translation_is_on_its_way_copies_that_translation_when_it_arrives()
    {
        var h = Open();
        // The fake waits inside the translation until this event is set, so the click on copy
        // falls between the request and its result.
        h.Translator.Hold = new ManualResetEventSlim(false);
        h.Element<FakeInput>("InputField_Source").Text = "Haste";
        h.Frames(4);
        h.Layout.Click("Button_Copy");
        h.Frames(2);
        // The click must neither write an old or empty result nor be forgotten: it is carried out
        // once the translation is there.
        Assert.Equal(0, h.Clipboard.Writes);
        h.Translator.Hold.Set();
        h.Frames(2);
        // Calling Result directly works out the expected text without being recorded as a call, so
        // the counts of calls in these tests stay true.
        Assert.Equal(DisplayMarkup.StripTags(h.Translator.Result("Haste", false)), h.Clipboard.Text);
        Assert.Equal(1, h.Clipboard.Writes);
    }

    [Fact]
    public void Copy_of_an_empty_result_leaves_the_clipboard_alone()
    {
        var h = Open();
        h.Element<FakeText>("Content_Result").Text = "";
        h.Clipboard.Text = "kept";
        h.Layout.Click("Button_Copy");
        Assert.Equal("kept", h.Clipboard.Text);
        Assert.Equal(0, h.Clipboard.Writes);
    }

    [Theory]
    [InlineData("")]
    [InlineData(" \r\n\t")]
    public void Paste_with_an_empty_clipboard_says_so_and_changes_nothing(string clipboard)
    {
        var h = Open();
        var input = h.Element<FakeInput>("InputField_Source");
        input.Text = "typed";
        h.Frames(4);
        // Counted after the typed text has been translated, so only a call caused by the paste
        // would change the number.
        int calls = h.Translator.Calls.Count;
        h.Clipboard.Text = clipboard;
        h.Layout.Click("Button_Paste");
        h.Frames(4);
        Assert.Equal("typed", input.Text);
        Assert.Equal(calls, h.Translator.Calls.Count);
        Assert.Equal([Notices.EmptyClipboard], h.Notice.Shown);
    }

    [Fact]
    public void The_input_is_there_again_after_going_to_the_menu_and_back()
    {
        var h = Open();
        h.Element<FakeInput>("InputField_Source").Text = "Flying\nHaste";
        h.Frames(4);
        h.Layout.Click("Button_Back");
        h.Frames(2);
        // The harness is the same one as before, so whatever was kept from the first visit is
        // still there; a new harness would start without the input.
        h.Open(AppScreens.TextTranslator);
        h.Frames(4);
        Assert.Equal("Flying\nHaste", h.Element<FakeInput>("InputField_Source").Text);
        Assert.Equal(h.Translator.Result("Flying\nHaste", false), h.Element<FakeText>("Content_Result").Text);
    }

    [Fact]
    public void Paste_translates_at_once_and_the_next_tick_does_not_translate_again()
    {
        var h = Open();
        h.Clipboard.Text = "Draw a card.";
        h.Layout.Click("Button_Paste");
        Assert.Equal("Draw a card.", h.Element<FakeInput>("InputField_Source").Text);
        // No frame has run since the click, so this translation was requested by the click itself
        // and not by a tick.
        Assert.True(h.Gate.WaitUntilIdle(TimeSpan.FromSeconds(10)));
        Assert.Equal([("Draw a card.", false)], h.Translator.Calls);
        h.Frames();
        Assert.Equal(h.Translator.Result("Draw a card.", false), h.Element<FakeText>("Content_Result").Text);
        // Enough frames for further ticks. If the paste left the input marked as changed, one of
        // them would ask for the same text a second time.
        h.Frames(10);
        Assert.Single(h.Translator.Calls);
    }

    [Fact]
    public void Edits_between_two_ticks_cost_one_translation_of_the_whole_input()
    {
        // A tick every 10 frames, so the three edits fall between two ticks.
        var h = new Harness(tickRate: 6).Open(AppScreens.TextTranslator);
        // Goes one frame past the period of ten, so the edits start just after a tick and not
        // right before one.
        h.Frames(11);
        var input = h.Element<FakeInput>("InputField_Source");
        input.Text = "F";
        input.Text = "Fl";
        input.Text = "Flying";
        // Eleven frames hold at least one tick of a ten-frame period, wherever the count stood
        // before.
        h.Frames(11);
        Assert.Equal([("Flying", false)], h.Translator.Calls);
        h.Frames(30);
        Assert.Single(h.Translator.Calls);
    }

    [Fact]
    public void Deleting_all_input_shows_the_screens_grey_passage_which_is_not_copied()
    {
        var h = Open();
        var input = h.Element<FakeInput>("InputField_Source");
        input.Text = "x";
        h.Frames(4);
        // The translation of "x" is already in this number, so an equal number later means that
        // clearing the input asked for nothing.
        int calls = h.Translator.Calls.Count;
        input.Text = "";
        h.Frames(4);

        string shown = h.Element<FakeText>("Content_Result").Text;
        Assert.Equal(TextTranslator.EmptyInputPassage, shown);
        Assert.StartsWith("<color=#888>", shown);
        Assert.Contains("\r\n――「", shown);
        Assert.EndsWith("」</color>", shown);
        // The engine is not asked: an empty card has no translation.
        Assert.Equal(calls, h.Translator.Calls.Count);
        // Copy must tell the grey passage from a translation, although both stand in the same
        // widget.
        h.Clipboard.Text = "kept";
        h.Layout.Click("Button_Copy");
        h.Frames(2);
        Assert.Equal("kept", h.Clipboard.Text);
    }

    [Fact]
    public void A_change_is_translated_while_a_camera_translation_is_under_way()
    {
        var h = Open();
        h.Translator.Hold = new ManualResetEventSlim(false);
        // Only this text is held; the typed one passes through the fake at once, which is what
        // allows the two to overlap.
        h.Translator.HoldOnly = "camera text";
        var worker = new Thread(() => h.Gate.Translate("camera text", true));
        worker.Start();
        Assert.True(h.Translator.Entered.Wait(TimeSpan.FromSeconds(5)));
        h.Element<FakeInput>("InputField_Source").Text = "typed";
        h.Frames(2);
        // Becomes idle although the camera's text is still held, so a direct Translate call does
        // not count as work the screen waits for.
        Assert.True(h.Gate.WaitUntilIdle(TimeSpan.FromSeconds(10)));
        h.Frames(2);
        Assert.True(h.Translator.Overlapped);
        Assert.Equal(("typed", false), h.Translator.Calls[^1]);
        Assert.Equal(h.Translator.Result("typed", false), h.Element<FakeText>("Content_Result").Text);
        // The flag has to be down once the text is taken up, or the next tick would translate the
        // same input again.
        Assert.False(h.Screen<TextTranslator>().changed);
        h.Translator.Hold.Set();
        worker.Join();
    }

    // A megabyte of text in one line, in many lines, and ending in a surrogate pair at the limit.
    [Theory]
    [InlineData("line", 1_048_576)]
    [InlineData("lines", 1_048_576)]
    [InlineData("pair", PublicLibrary.MAX_TEXT_LENGTH + 1)]
    public void A_paste_longer_than_the_limit_is_cut_before_it_is_translated(string shape, int length)
    {
        var h = Open();
        // The repeated line has 25 characters, so length / 25 + 1 copies are at least as long as
        // needed: 41944 copies give 1048600 characters, cut to 1048576. In the last shape the pair
        // takes up the places at the limit and just past it.
        string text = shape switch
        {
            "line" => new string('x', length),
            "lines" => string.Concat(Enumerable.Repeat("Destroy target creature.\n", length / 25 + 1))[..length],
            _ => new string('x', PublicLibrary.MAX_TEXT_LENGTH - 1) + "\U0001F600",
        };
        h.Clipboard.Text = text;
        h.Layout.Click("Button_Paste");
        h.Frames(2);
        var (translated, _) = Assert.Single(h.Translator.Calls);
        Assert.InRange(translated!.Length, 1, PublicLibrary.MAX_TEXT_LENGTH);
        Assert.StartsWith(translated, text);
        // A cut at exactly 16249 would keep the first half of the pair alone. The whole pair has
        // to go, which leaves at most 16248 characters.
        Assert.False(char.IsHighSurrogate(translated[^1]));
        Assert.Equal(translated, h.Element<FakeInput>("InputField_Source").Text);
        Assert.StartsWith(TextTranslator.OverflowNotice, h.Element<FakeText>("Content_Result").Text);
        // The next edit is the user's own text, shown without the notice.
        h.Element<FakeInput>("InputField_Source").Text = "Haste";
        h.Frames(4);
        Assert.Equal(h.Translator.Result("Haste", false), h.Element<FakeText>("Content_Result").Text);
    }

    [Fact]
    public void Text_typed_past_the_limit_is_cut_in_the_field_itself()
    {
        var h = Open();
        var input = h.Element<FakeInput>("InputField_Source");
        input.Text = new string('a', PublicLibrary.MAX_TEXT_LENGTH);
        input.Text += "b";
        // Checked before a frame runs, so the field cuts the text as it is set and does not leave
        // that to the next tick.
        Assert.Equal(PublicLibrary.MAX_TEXT_LENGTH, input.Text.Length);
        h.Frames(4);
        Assert.All(h.Translator.Calls, c => Assert.True(c.text!.Length <= PublicLibrary.MAX_TEXT_LENGTH));
    }

    [Fact]
    public void Frames_go_on_while_a_long_translation_runs_and_the_latest_text_is_translated_next()
    {
        var h = Open();
        h.Translator.Hold = new ManualResetEventSlim(false);
        var input = h.Element<FakeInput>("InputField_Source");
        input.Text = "F";
        h.Frames(4);
        Assert.True(h.Translator.Entered.Wait(TimeSpan.FromSeconds(5)));
        foreach (string typed in new[] { "Fl", "Fly", "Flying" })
        {
            input.Text = typed;
            h.Frames(3);
        }
        // One frame from Open, four after "F" and three for each of the three edits make 14. Had a
        // frame waited for the held translation, the test would never get this far.
        Assert.Equal(1 + 4 + 9, h.Host.FrameCount);
        h.Translator.Hold.Set();
        h.Frames(4);
        // The translation in flight is shown, then the latest text alone is translated.
        Assert.Equal(["F", "Flying"], h.Translator.Calls.Select(c => c.text));
        Assert.Equal(h.Translator.Result("Flying", false), h.Element<FakeText>("Content_Result").Text);
        Assert.False(h.Translator.Overlapped);
    }
}
