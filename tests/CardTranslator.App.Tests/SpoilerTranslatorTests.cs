/*
 * Drives the spoiler list screen through a test harness: text is put on a fake clipboard, buttons
 * are clicked by name and frames are stepped by hand. A click on Button_Translate splits the
 * clipboard into cards, a worker translates them, and the frames that follow add the rows under
 * Content_Result. The tests compare those rows with what the fake translator returns, using Rows
 * to read the screen and Shown to build the expected text. Because worker and frames run side by
 * side, tests that count rows frame by frame hold the translator until the click is over.
 */
using CardTranslator.App.Screens;

namespace CardTranslator.App.Tests;

public class SpoilerTranslatorTests
{
    /// <summary>
    /// The clipboard is filled before the screen opens, and frames are run so that the screen is
    /// set up before a test clicks anything.
    /// </summary>
    private static Harness Open(string clipboard)
    {
        var h = new Harness();
        h.Clipboard.Text = clipboard;
        h.Open(AppScreens.SpoilerTranslator);
        h.Frames();
        return h;
    }

    /// <summary>
    /// The template row stays a child of the container, so it is left out by reference; a text
    /// comparison could drop a real row. The cast throws if another kind of element turns up among
    /// the rows.
    /// </summary>
    private static List<FakeText> Rows(Harness h)
    {
        var template = h.Screen<SpoilerTranslator>().text_Result;
        return h.Element<FakeElement>("Content_Result").ChildList.Where(c => !ReferenceEquals(c, template)).Cast<FakeText>().ToList();
    }

    // The rows as the translator's results would show them, numbered from 1.
    private static IEnumerable<string> Shown(Harness h, IEnumerable<string?> cards) =>
        cards.Select((c, i) => SpoilerTranslator.Numbered(i + 1, h.Translator.Result(c, true)));

    /// <summary>
    /// Mixes the three kinds of line ending with padding and with blank lines at the edges. Blank
    /// lines before the first or after the last card do not separate anything, so each line still
    /// counts as a card.
    /// </summary>
    [Theory]
    [InlineData("Flying\nDraw a card.\nHaste")]
    [InlineData("Flying\r\nDraw a card.\r\nHaste\r\n")]
    [InlineData("\n  Flying  \r\nDraw a card.\rHaste\n \t \n")]
    public void Three_card_lines_give_three_numbered_rows_top_to_bottom_in_clipboard_order(string clipboard)
    {
        var h = Open(clipboard);
        h.Layout.Click("Button_Translate");
        h.Frames(5);
        var rows = Rows(h);
        Assert.Equal(["Flying", "Draw a card.", "Haste"], h.Translator.Calls.Select(c => c.text));
        Assert.All(h.Translator.Calls, c => Assert.True(c.showSource));
        Assert.Equal(Shown(h, h.Translator.Calls.Select(c => c.text)), rows.Select(r => r.Text));
        Assert.Equal($"{SpoilerTranslator.LinesRule}（3枚）", h.Element<FakeText>("Label_Rule").Text);

        var container = h.Element<FakeElement>("Content_Result").Rect;
        Assert.Equal(rows.Sum(r => r.Rect.Size.Y), container.Size.Y);
        Assert.Equal(0, container.SizeDelta.X);
        // Rows are placed by their centre, with y going down as negative numbers. Heights of 30
        // and 50 would give centres at -15 and -(30 + 25) = -55, and a container height of 80.
        float top = 0;
        foreach (var row in rows)
        {
            Assert.Equal(new System.Numerics.Vector2(0, row.Rect.Size.Y), row.Rect.SizeDelta);
            Assert.Equal(container.Size.X, row.Rect.Size.X);
            Assert.Equal(container.Size.X / 2, row.Rect.LocalPosition.X);
            Assert.Equal(-(top + row.Rect.Size.Y / 2), row.Rect.LocalPosition.Y);
            top += row.Rect.Size.Y;
        }
    }

    [Fact]
    public void Rows_are_added_one_per_frame_and_blank_lines_cost_no_frame()
    {
        // The blank lines separate three cards here. They must yield no empty cards, or one of the
        // counted frames below would pass without a new row.
        var h = Open("one\n\n\n   \ntwo\n\nthree");
        // Held through the click: however fast the worker is, the first row waits for the first frame.
        h.Translator.Hold = new ManualResetEventSlim();
        h.Layout.Click("Button_Translate");
        Assert.Empty(Rows(h));
        h.Translator.Hold.Set();
        h.Frames();
        Assert.Single(Rows(h));
        h.Frames();
        Assert.Equal(2, Rows(h).Count);
        h.Frames();
        Assert.Equal(3, Rows(h).Count);
        // Further frames must add nothing once the three cards are shown.
        h.Frames(5);
        Assert.Equal(3, Rows(h).Count);
    }

    /// <summary>
    /// Lines within a block are trimmed and joined with a plain line break. In the second row, "
    /// One " and "  Two" become "One\nTwo", and the line holding just spaces and a tab ends that
    /// block.
    /// </summary>
    [Theory]
    [InlineData("Flying\n\nWhen this creature enters,\ndraw a card.\n\n\nHaste\nTrample", new[] { "Flying", "When this creature enters,\ndraw a card.", "Haste\nTrample" })]
    [InlineData("\r\n One \r\n  Two\r\n \t \r\nThree\r\n\r\n", new[] { "One\nTwo", "Three" })]
    public void Blank_lines_between_the_lines_make_each_block_one_card(string clipboard, string[] cards)
    {
        var h = Open(clipboard);
        h.Layout.Click("Button_Translate");
        h.Frames(6);
        Assert.Equal(cards, h.Translator.Calls.Select(c => c.text));
        Assert.Equal(Shown(h, cards), Rows(h).Select(r => r.Text));
        Assert.Equal($"{SpoilerTranslator.BlocksRule}（{cards.Length}枚）", h.Element<FakeText>("Label_Rule").Text);
    }

    [Theory]
    [InlineData("")]
    [InlineData("  \r\n\t\n ")]
    public void An_empty_or_blank_clipboard_says_so_and_keeps_the_list(string clipboard)
    {
        var h = Open("Flying\nHaste");
        h.Layout.Click("Button_Translate");
        h.Frames(4);
        var before = Rows(h).Select(r => r.Text).ToList();
        h.Clipboard.Text = clipboard;
        h.Layout.Click("Button_Translate");
        h.Frames(3);
        Assert.Equal([Notices.EmptyClipboard], h.Notice.Shown);
        Assert.Equal(before, Rows(h).Select(r => r.Text));
        // The two calls come from the first press; the blank clipboard must not reach the
        // translator.
        Assert.Equal(2, h.Translator.Calls.Count);
    }

    [Fact]
    public void A_second_press_clears_the_list_keeps_the_template_and_stops_the_earlier_task()
    {
        var h = Open("a1\na2\na3\na4\na5\na6");
        h.Layout.Click("Button_Translate");
        // The second press has to come while the first list is unfinished: two frames are too few
        // for six rows.
        h.Frames(2);
        h.Clipboard.Text = "b1\nb2";
        h.Layout.Click("Button_Translate");
        h.Frames(10);
        Assert.Equal(Shown(h, ["b1", "b2"]), Rows(h).Select(r => r.Text));
        // How many of the "a" lines were translated before the second press depends on the
        // worker's speed, so just the "b" calls are compared.
        Assert.Equal(["b1", "b2"], h.Translator.Calls.Select(c => c.text).Where(t => t!.StartsWith('b')));
        var template = h.Screen<SpoilerTranslator>().text_Result;
        Assert.Contains(template, h.Element<FakeElement>("Content_Result").Children);
        Assert.Equal(Rows(h).Sum(r => r.Rect.Size.Y), h.Element<FakeElement>("Content_Result").Rect.Size.Y);
    }

    [Fact]
    public void Lines_are_translated_while_a_camera_translation_is_under_way()
    {
        var h = Open("Flying\nHaste");
        // HoldOnly limits the hold to the camera's text, so the lines of the list can pass while
        // that call is stuck.
        h.Translator.Hold = new ManualResetEventSlim(false);
        h.Translator.HoldOnly = "camera text";
        var worker = new Thread(() => h.Gate.Translate("camera text", true));
        worker.Start();
        // Waits until the camera's call is inside the translator; without this the click might
        // come first and nothing would overlap.
        Assert.True(h.Translator.Entered.Wait(TimeSpan.FromSeconds(5)));
        h.Layout.Click("Button_Translate");
        // This has to succeed while the camera's call is still held, so that call must not count
        // as work the gate waits for.
        Assert.True(h.Gate.WaitUntilIdle(TimeSpan.FromSeconds(10)));
        h.Frames(5);
        Assert.Equal(2, Rows(h).Count);
        Assert.True(h.Translator.Overlapped);
        // Released after the checks; Join would otherwise wait on a thread that is still held.
        h.Translator.Hold.Set();
        worker.Join();
    }

    [Fact]
    public void Rows_are_measured_and_stacked_again_when_the_list_gets_narrower()
    {
        var h = Open("A line of forty characters, more or less.\nShort");
        h.Layout.Click("Button_Translate");
        h.Frames(3);
        var rows = Rows(h);
        float wide = rows[0].Rect.Size.Y;
        // At a width of 300 the long line needs more height, so the second row has to move down as
        // well: its centre lies at the first row's new height plus half its own.
        h.Layout.Root.Rect.Fixed = new System.Numerics.Vector2(300, 700);
        h.Frames();
        Assert.True(rows[0].Rect.Size.Y > wide);
        Assert.Equal(-(rows[0].Rect.Size.Y + rows[1].Rect.Size.Y / 2), rows[1].Rect.LocalPosition.Y);
        Assert.Equal(rows.Sum(r => r.Rect.Size.Y), h.Element<FakeElement>("Content_Result").Rect.Size.Y);
    }

    [Fact]
    public void A_line_longer_than_the_limit_is_cut_before_it_is_translated_and_the_row_says_so()
    {
        // 13 characters repeated 80,000 times make 1,040,000, all on one line and so one card.
        string huge = string.Concat(Enumerable.Repeat("Draw a card. ", 80_000));
        var h = Open($"Flying\n{huge}\nHaste");
        h.Layout.Click("Button_Translate");
        h.Frames(5);
        Assert.Equal(3, h.Translator.Calls.Count);
        Assert.All(h.Translator.Calls, c => Assert.True(c.text!.Length <= CardTranslator.Engine.PublicLibrary.MAX_TEXT_LENGTH));
        // The cut text must be the beginning of the line, not some other piece of it.
        Assert.StartsWith(h.Translator.Calls[1].text!, huge);
        var rows = Rows(h);
        Assert.StartsWith(SpoilerTranslator.Numbered(2, TextTranslator.OverflowNotice), rows[1].Text);
        // The card after the long one keeps its number and its normal result.
        Assert.Equal(SpoilerTranslator.Numbered(3, h.Translator.Result("Haste", true)), rows[2].Text);
    }

    [Fact]
    public void Rows_keep_coming_one_per_frame_while_the_worker_translates_ahead()
    {
        var lines = Enumerable.Range(1, 40).Select(i => $"Line {i}").ToList();
        var h = Open(string.Join("\n", lines));
        // Held through the click: however fast the worker is, the first row waits for the first frame.
        h.Translator.Hold = new ManualResetEventSlim();
        h.Layout.Click("Button_Translate");
        h.Translator.Hold.Set();
        for (int frame = 1; frame <= 40; frame++)
        {
            h.Frames();
            Assert.Equal(frame, Rows(h).Count);
        }
        Assert.Equal(Shown(h, lines), Rows(h).Select(r => r.Text));
        h.Frames();
        // The frame after the last row is the one by which the screen must no longer be busy.
        Assert.False(h.Screen<SpoilerTranslator>().IsBusy);
    }

    [Fact]
    public void Copy_all_puts_every_row_as_shown_on_the_clipboard_and_an_empty_list_says_there_is_nothing()
    {
        var h = Open("Flying\nDraw a card.");
        // The result is given markup, a line break inside the tags and trailing blanks, so that
        // the copied text shows what is stripped.
        h.Translator.Result = (text, _) => $"<color=#800><size=24>{text}\r\n</size></color>訳 <color=#444>(注)</color> \r\n\r\n";
        h.Layout.Click("Button_CopyAll");
        Assert.Equal([Notices.NothingToCopy], h.Notice.Shown);
        Assert.Equal(0, h.Clipboard.Writes);

        h.Layout.Click("Button_Translate");
        h.Frames(5);
        h.Layout.Click("Button_CopyAll");
        string nl = Environment.NewLine;
        // Tags go, and so do the space before the note and the blank end of each row. Line breaks
        // become the platform's own, and an empty line stands between rows but not after the last.
        Assert.Equal($"1. Flying{nl}訳(注){nl}{nl}2. Draw a card.{nl}訳(注)", h.Clipboard.Text);
    }

    [Fact]
    public void The_last_list_is_built_again_when_the_screen_is_opened_again()
    {
        var h = Open("Flying\n\nDraw a card.\nHaste");
        h.Layout.Click("Button_Translate");
        h.Frames(4);
        // With other text on the clipboard, the list can come back only from what was remembered,
        // including its division into blocks.
        h.Clipboard.Text = "something else";
        h.Open(AppScreens.MainMenu);
        h.Open(AppScreens.SpoilerTranslator);
        h.Frames(4);
        Assert.Equal(Shown(h, ["Flying", "Draw a card.\nHaste"]), Rows(h).Select(r => r.Text));
        Assert.Equal($"{SpoilerTranslator.BlocksRule}（2枚）", h.Element<FakeText>("Label_Rule").Text);
    }
}
