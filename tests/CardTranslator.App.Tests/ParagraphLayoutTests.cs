/*
 * Compares the paragraph-wise layout with one RichTextLayout of the whole text, which serves as
 * the reference. The edit test lays the card out, splices an edit in, lays it out again at the
 * same width and checks both the lines and the number of paragraphs newly laid out. The width test
 * keeps the text and changes the width to see which layouts are reused. Both go through
 * AssertSameAsWhole and read ParagraphsLaidOut, a running total, so a test takes a difference or
 * starts from a new layout.
 */
using CardTranslator.App.Fonts;
using CardTranslator.App.Ui;
using FontStashSharp;
using FontStashSharp.RichText;

namespace CardTranslator.App.Tests;

/// <summary>
/// The input box lays its text out a paragraph at a time and keeps the paragraphs an edit did not
/// touch: after any edit its lines must be the lines FontStashSharp gives for the whole text.
/// </summary>
public class ParagraphLayoutTests
{
    // The app's own font where the machine has it (real advances, Japanese included), else a
    // made-up font whose every character is an empty glyph of one width.
    private static readonly SpriteFontBase Font = new UiFonts(
        FontLocator.Choose(null)?.Data ?? TestFont.Build(Enumerable.Range(32, 95).Concat("あいうカード、。《》（）※".Select(c => (int)c)))).Get(20);

    /// <summary>
    /// Five different paragraphs, one of them empty, with no line feed at the end. The edits find
    /// their places by searching for words in it; if a word were removed, IndexOf would give -1 and
    /// the slicing would throw.
    /// </summary>
    private const string Card =
        "Flying, vigilance\n" +
        "When this creature enters, draw two cards, then discard a card.\n" +
        "Whenever you cast an instant or sorcery spell, put a +1/+1 counter on target creature you control.\n" +
        "\n" +
        "Other creatures you control get +1/+0 and have haste. (They can attack and {T} as soon as they come under your control.)";

    // Each edit: where in the text, how many characters it removes, what it puts there.
    public static TheoryData<string, int, int, string, int?> Edits() => new()
    {
        { "a character typed at the end", Card.Length, 0, "!", 300 },
        { "a character typed inside a wrapped paragraph", Card.IndexOf("sorcery"), 0, "x", 300 },
        { "a line feed that splits a paragraph", Card.IndexOf("then"), 0, "\n", 300 },
        { "a line feed removed, joining two paragraphs", Card.IndexOf('\n'), 1, "", 300 },
        { "the empty line removed", Card.IndexOf("\n\n"), 1, "", 300 },
        { "a line feed typed at the very end", Card.Length, 0, "\n", 300 },
        { "two line feeds typed at the very end", Card.Length, 0, "\n\n", 300 },
        { "everything deleted", 0, Card.Length, "", 300 },
        { "a word too long for a line, which is cut where it overflows", 0, 0, new string('W', 60) + " ", 300 },
        { "Japanese without spaces", Card.IndexOf("Whenever"), 0, "あいうカード、《カード》（※1）あいうカード。あいうカードあいうカードあいうカード", 200 },
        { "spaces at the end of a line", Card.IndexOf("\n"), 0, "          ", 150 },
        { "a character typed in a narrow box", Card.IndexOf("haste"), 0, "y", 60 },
        { "a character typed without wrapping", Card.IndexOf("haste"), 0, "y", null },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void After_an_edit_the_lines_are_those_of_the_whole_text_and_only_the_touched_paragraphs_are_laid_out_again(
        string edit, int at, int removed, string inserted, int? width)
    {
        var layout = new ParagraphLayout { Font = Font, Text = Card };
        layout.LayOut(width);
        // Checking the starting layout first keeps a fault there from being blamed on the edit.
        AssertSameAsWhole(Card, width, layout, "before: " + edit);

        // Removing the first line feed, for example, has at = 17 and removed = 1, which joins
        // "Flying, vigilance" directly to "When this creature enters".
        string edited = Card[..at] + inserted + Card[(at + removed)..];
        int before = layout.ParagraphsLaidOut;
        layout.Text = edited;
        layout.LayOut(width);
        AssertSameAsWhole(edited, width, layout, edit);

        // Counts distinct paragraphs that the old text did not have. A line feed before "then"
        // makes two, a "!" at the end makes one, and deleting the empty line makes none, so
        // nothing may be laid out again.
        int touched = Paragraphs(edited).Except(Paragraphs(Card)).Count();
        Assert.True(layout.ParagraphsLaidOut - before <= touched, $"{edit}: {layout.ParagraphsLaidOut - before} paragraphs laid out again, {touched} changed");
    }

    [Fact]
    public void A_new_width_lays_every_paragraph_out_at_it_and_the_last_two_widths_are_kept()
    {
        var layout = new ParagraphLayout { Font = Font, Text = Card };
        // The second 300 and 280 must come from what was kept. When 120 arrives, 280 is the more
        // recently used of the two and stays.
        foreach (int? width in new int?[] { 300, 280, 300, 280, 120, 300 })
        {
            layout.LayOut(width);
            AssertSameAsWhole(Card, width, layout, $"at {width}");
        }
        // Five distinct paragraphs, so the total expected is 20.
        int paragraphs = Paragraphs(Card).Distinct().Count();
        // 300, 280 and 120 once each, and 300 again after 120 pushed it out.
        Assert.Equal(4 * paragraphs, layout.ParagraphsLaidOut);
    }

    // A text's paragraphs, each with the line feed that ends it.
    private static IEnumerable<string> Paragraphs(string text) =>
        System.Text.RegularExpressions.Regex.Matches(text, "[^\n]*\n|[^\n]+$").Select(m => m.Value);

    private static void AssertSameAsWhole(string text, int? width, ParagraphLayout layout, string what)
    {
        // Glyphs must be calculated because they are compared below. Commands are off because
        // FontStashSharp starts them with a slash, and the card contains "+1/+1".
        var whole = new RichTextLayout { Font = Font, Text = text, Width = width, CalculateGlyphs = true, SupportsCommands = false };
        Assert.True(whole.Size == layout.Size, $"{what}: size {layout.Size}, the whole text's {whole.Size}");
        Assert.True(whole.Lines.Count == layout.Lines.Count, $"{what}: {layout.Lines.Count} lines, the whole text has {whole.Lines.Count}");
        int top = 0;
        for (int l = 0; l < whole.Lines.Count; l++)
        {
            TextLine expected = whole.Lines[l];
            var line = layout.Lines[l];
            string where = $"{what}, line {l}";
            // The start index counts from the beginning of the whole text, not of the paragraph,
            // and the top is the sum of the heights and spacing of the lines above.
            Assert.Equal((expected.TextStartIndex, expected.Count, expected.Size, top), (line.Start, line.Count, line.Source.Size, line.Top));
            var expectedGlyphs = Glyphs(expected, 0);
            // A paragraph's glyphs are placed relative to that paragraph, so its offset is added;
            // the reference already counts from the text's top and takes 0.
            var glyphs = Glyphs(line.Source, line.ParagraphGlyphTop);
            Assert.True(expectedGlyphs.SequenceEqual(glyphs), $"{where}: the glyphs differ");
            top += expected.Size.Y + whole.VerticalSpacing;
        }
    }

    /// <summary>
    /// The chunk's text is part of each entry, so the lines must be divided into the same chunks as
    /// well. The offset moves both the bounds and the line top.
    /// </summary>
    private static List<(string, int, int, Microsoft.Xna.Framework.Rectangle, int)> Glyphs(TextLine line, int topOffset) =>
        line.Chunks.OfType<TextChunk>()
            .SelectMany(c => c.Glyphs.Select(g => (c.Text, g.Codepoint, g.XAdvance, g.Bounds with { Y = g.Bounds.Y + topOffset }, g.LineTop + topOffset)))
            .ToList();
}
