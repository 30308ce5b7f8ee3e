using FontStashSharp;
using FontStashSharp.RichText;
using Microsoft.Xna.Framework;

namespace CardTranslator.App.Ui;

/// <summary>
/// A plain text laid out a paragraph at a time by FontStashSharp's own rich-text layout, with the
/// lines, sizes and glyph places that the layout of the whole text gives (without mark-up a line
/// never runs past a line feed, so each paragraph's lines are laid out alone the same). A
/// paragraph's layout is kept while the font and the width stay the same, so that after an edit
/// only the paragraphs it touched are laid out again: the layout's cost grows with the square of a
/// line's length, about 10 ms a key for a card of 40 lines laid out whole.
/// </summary>
internal sealed class ParagraphLayout
{
    /// <summary>
    /// One laid-out line: FontStashSharp's line, whose places (its start, its glyphs' bounds and
    /// tops) count from its paragraph, and where that paragraph starts in the whole text.
    /// </summary>
    public readonly record struct Line(TextLine Source, int ParagraphStart, int ParagraphGlyphTop, int Top)
    {
        /// <summary>The line's first character in the whole text.</summary>
        public int Start => ParagraphStart + Source.TextStartIndex;

        /// <summary>Characters on the line as FontStashSharp counts them (a surrogate pair counts once), its line feed included.</summary>
        public int Count => Source.Count;

        public int Height => Source.Size.Y;
    }

    // The paragraphs' layouts at one width, by paragraph text (with its line feed).
    private sealed class AtWidth(int? width)
    {
        public readonly int? Width = width;
        public Dictionary<string, RichTextLayout> Paragraphs = new(StringComparer.Ordinal);
    }

    // The last two widths: a scroll viewer measures its content at its whole width and beside its bar.
    private readonly List<AtWidth> widths = [];
    private SpriteFontBase? font;
    private int verticalSpacing;
    private string text = "";
    private int? laidOutWidth;
    private bool laidOut;
    private readonly List<Line> lines = [];

    public SpriteFontBase? Font
    {
        get => font;
        set
        {
            if (ReferenceEquals(font, value)) return;
            font = value;
            Forget();
        }
    }

    public int VerticalSpacing
    {
        get => verticalSpacing;
        set
        {
            if (verticalSpacing == value) return;
            verticalSpacing = value;
            Forget();
        }
    }

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (value == text) return;
            text = value;
            laidOut = false;
        }
    }

    /// <summary>The lines of <see cref="Text"/> as last laid out.</summary>
    public IReadOnlyList<Line> Lines => lines;

    /// <summary>The size of the laid-out text, as FontStashSharp gives it for the whole text.</summary>
    public Point Size { get; private set; }

    /// <summary>Paragraph layouts made so far (each one is a paragraph laid out anew).</summary>
    public int ParagraphsLaidOut { get; private set; }

    /// <summary>Lays the text out at a width (null: no wrapping), if it is not already.</summary>
    public void LayOut(int? width)
    {
        if (laidOut && laidOutWidth == width) return;
        laidOut = true;
        laidOutWidth = width;
        lines.Clear();
        Size = Point.Zero;
        if (font is null || text.Length == 0) return;

        var cache = CacheFor(width);
        var used = new Dictionary<string, RichTextLayout>(StringComparer.Ordinal);
        int top = 0, glyphTop = 0, width0 = 0, height = 0, counted = 0;
        int start = 0;
        while (start < text.Length)
        {
            int feed = text.IndexOf('\n', start);
            int end = feed < 0 ? text.Length : feed + 1;
            string paragraph = text[start..end];
            if (!used.TryGetValue(paragraph, out var layout))
            {
                if (!cache.Paragraphs.TryGetValue(paragraph, out layout))
                {
                    layout = new RichTextLayout { Font = font, Text = paragraph, Width = width, VerticalSpacing = verticalSpacing, CalculateGlyphs = true, SupportsCommands = false };
                    ParagraphsLaidOut++;
                }
                used[paragraph] = layout;
            }
            var paragraphLines = layout.Lines;
            // A paragraph that ends with its line feed gets an empty line after it from the layout;
            // in the whole text that line is the next paragraph's (or, at the very end, the text's own).
            int own = paragraphLines.Count;
            if (feed >= 0 && own > 0 && paragraphLines[own - 1].Count == 0 && paragraphLines[own - 1].TextStartIndex == paragraph.Length) own--;
            for (int l = 0; l < own; l++)
            {
                var line = paragraphLines[l];
                lines.Add(new Line(line, start, glyphTop, top));
                top += line.Size.Y + verticalSpacing;
                width0 = Math.Max(width0, line.Size.X);
            }
            int paragraphHeight = 0;
            for (int l = 0; l < own; l++) paragraphHeight += paragraphLines[l].Size.Y;
            glyphTop += paragraphHeight;
            height += paragraphHeight;
            counted += own;
            start = end;
        }
        if (text[^1] == '\n')
        {
            // The empty line after a final line feed, one space high.
            int spaceHeight = (int)font.MeasureString(" ").Y;
            lines.Add(new Line(new TextLine { Size = new Point(0, spaceHeight) }, text.Length, glyphTop, top));
            height += spaceHeight;
        }
        height += (counted - 1) * verticalSpacing;
        Size = new Point(width0, height);
        cache.Paragraphs = used;
    }

    private AtWidth CacheFor(int? width)
    {
        int at = widths.FindIndex(w => w.Width == width);
        AtWidth cache;
        if (at >= 0)
        {
            cache = widths[at];
            widths.RemoveAt(at);
        }
        else cache = new AtWidth(width);
        widths.Insert(0, cache);
        if (widths.Count > 2) widths.RemoveAt(2);
        return cache;
    }

    private void Forget()
    {
        widths.Clear();
        laidOut = false;
    }

    /// <summary>The line holding a character, as FontStashSharp finds it: the first line whose span holds the index, else the last.</summary>
    public int LineIndexOf(int index)
    {
        if (lines.Count == 0) return -1;
        if (index < 0) return 0;
        for (int l = 0; l < lines.Count; l++)
            if (lines[l].Start <= index && index < lines[l].Start + lines[l].Count) return l;
        return lines.Count - 1;
    }

    /// <summary>The line at a height from the text's top; null above the text or below it.</summary>
    public int? LineIndexAtY(int y)
    {
        if (text.Length == 0 || y < 0) return null;
        for (int l = 0; l < lines.Count; l++)
            if (lines[l].Top <= y && y < lines[l].Top + lines[l].Height) return l;
        return null;
    }

    /// <summary>The glyph of a character and its line, found as FontStashSharp finds it: by counting the lines' characters.</summary>
    public (int Line, TextChunkGlyph Glyph)? GlyphAt(int index)
    {
        if (index < 0) return null;
        int rest = index;
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            if (rest >= line.Count)
            {
                rest -= line.Count;
                continue;
            }
            return line.Source.GetGlyphInfoByIndex(rest) is { } glyph ? (l, glyph) : null;
        }
        return null;
    }

    /// <summary>
    /// Where the caret stands before a character, from the text's top left: the glyph's left edge
    /// and its line's top, as the text box places its caret (past the end: after the last glyph).
    /// </summary>
    public Point CaretAt(int index)
    {
        if (text.Length == 0 || lines.Count == 0) return Point.Zero;
        if (index < text.Length)
            return GlyphAt(index) is var (l, glyph) ? new Point(glyph.Bounds.Left, lines[l].ParagraphGlyphTop + glyph.LineTop) : Point.Zero;
        var last = lines[^1];
        if (last.Count > 0 && last.Source.GetGlyphInfoByIndex(last.Count - 1) is { } end)
            return new Point(end.Bounds.Left + end.XAdvance, last.ParagraphGlyphTop + end.LineTop);
        if (lines.Count > 1 && lines[^2] is { Count: > 0 } before && before.Source.GetGlyphInfoByIndex(0) is { } first)
            return new Point(0, before.ParagraphGlyphTop + first.LineTop + last.Height + verticalSpacing);
        return Point.Zero;
    }
}
