using CardTranslator.App.Ui;

namespace CardTranslator.App.Tests;

public class LineBreakingTests
{
    // Japanese characters are two units wide, everything else one.
    private static float Width(string text, int i) => text[i] > '\u2E80' ? 2 : 1;

    private static string[] Wrap(string text, float width) =>
        LineBreaking.Wrap(text, i => Width(text, i), width).Select(l => text[l.Start..l.End]).ToArray();

    [Theory]
    // Japanese breaks anywhere, but a comma, a full stop or a closing bracket never begins a line:
    // the character before it comes down with it.
    [InlineData("あいうえお、かきく", 10, new[] { "あいうえ", "お、かきく" })]
    [InlineData("あいうえお。", 10, new[] { "あいうえ", "お。" })]
    [InlineData("あいう「えお」か", 10, new[] { "あいう「え", "お」か" })]
    [InlineData("あいうえおかきくけこ", 10, new[] { "あいうえお", "かきくけこ" })]
    // An opening bracket never ends a line.
    [InlineData("あいうえ《カード》", 10, new[] { "あいうえ", "《カード》" })]
    [InlineData("あいう（え）", 8, new[] { "あいう", "（え）" })]
    // Small kana and the long-vowel mark stay with the kana before them.
    [InlineData("あいうクリーチャー", 10, new[] { "あいうク", "リーチャー" })]
    // English wraps at spaces only; the space at the wrap is not drawn.
    [InlineData("put a +1/+1 counter", 10, new[] { "put a", "+1/+1", "counter" })]
    [InlineData("あいう +1/+1", 8, new[] { "あいう", "+1/+1" })]
    [InlineData("あいうえAB", 9, new[] { "あいうえ", "AB" })]
    // A target note never begins a line apart from its word; its ※ keeps its number.
    [InlineData("あいうえ(※1)", 10, new[] { "あいう", "え(※1)" })]
    [InlineData("あいうえ（※2）", 10, new[] { "あいう", "え（※2）" })]
    [InlineData("あいう え(※1)", 10, new[] { "あいう", "え(※1)" })]
    // With no allowed break at all, the text is cut where it overflows.
    [InlineData("Abcdefghijkl", 5, new[] { "Abcde", "fghij", "kl" })]
    [InlineData("、、、、、、", 4, new[] { "、、", "、、", "、、" })]
    public void Lines_break_by_the_Japanese_rules_and_English_words_hold(string text, float width, string[] lines)
    {
        Assert.Equal(lines, Wrap(text, width));
    }

    [Theory]
    // A line that wraps right before the paragraph's end, after a small note, keeps the blank line.
    [InlineData("あいう(※1)\n\nかき", 8, new[] { "あい", "う(※1)", "", "かき" })]
    [InlineData("あいうえ\n\nか", 8, new[] { "あいうえ", "", "か" })]
    [InlineData("あいうえお\n\nか", 8, new[] { "あいうえ", "お", "", "か" })]
    [InlineData("a\n\n\nb\n", 8, new[] { "a", "", "", "b", "" })]
    [InlineData("", 8, new[] { "" })]
    public void Every_line_feed_ends_a_line_so_blank_lines_between_paragraphs_stay(string text, float width, string[] lines)
    {
        Assert.Equal(lines, Wrap(text, width));
    }

    [Fact]
    public void At_any_width_no_character_is_lost_and_the_rules_hold_wherever_they_can()
    {
        const string text = "あなたがコントロールしているクリーチャー1体を対象(※1)とする。それ(※1)に+1/+1カウンター1個を置く。" +
            "\n\n「飛行」を持つクリーチャーは、ターン終了時まで+2/+0の修整を受ける。(このクリーチャーはブロックされない。)";
        for (float width = 6; width <= 60; width++)
        {
            var lines = LineBreaking.Wrap(text, i => Width(text, i), width);
            // The lines, with what a wrap dropped (spaces) and the line feeds, give back the text.
            string rebuilt = string.Concat(lines.Select((l, n) =>
                text[l.Start..l.End] + (n + 1 < lines.Count ? text[l.End..lines[n + 1].Start] : text[l.End..])));
            Assert.Equal(text, rebuilt);
            foreach (var l in lines)
            {
                string line = text[l.Start..l.End];
                Assert.True(l.Width <= width || line.Length == 1, $"\"{line}\" is wider than {width}");
                if (line.Length == 0) continue;
                Assert.False(LineBreaking.NoLineStart.Contains(line[0]), $"\"{line}\" begins with a character that may not begin a line (width {width})");
                Assert.False(LineBreaking.NoLineEnd.Contains(line[^1]), $"\"{line}\" ends with a character that may not end a line (width {width})");
                Assert.False(line.StartsWith("(※"), $"\"{line}\" begins with a target note apart from its word (width {width})");
            }
        }
    }
}
