using System.Globalization;
using System.Runtime.CompilerServices;
using CardTranslator.App.Platform;
using FontStashSharp.RichText;
using FontStashSharp;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework;
using Myra.Graphics2D.UI;
using Myra.Graphics2D;

namespace CardTranslator.App.Ui;

/// <summary>
/// A label that shows the engine's colour and size mark-up styled, wraps it by the Japanese line
/// breaking rules (<see cref="LineBreaking"/>), and lets the user select part of it with the mouse
/// and copy it with Ctrl+C (Ctrl+A selects all). What is copied is the text the user sees: the
/// tags never are. It keeps the marked-up text as given (<see cref="Markup"/>).
/// </summary>
public class MarkupLabel : Label, IKeyTarget
{
    /// <summary>The clipboard that Ctrl+C writes to; the app sets it at start-up.</summary>
    public static IClipboard? Clipboard { get; set; }

    private static readonly Color SelectionColor = new(0x9C, 0xC8, 0xFF);

    private string markup = "";
    private string plain = "";
    private MarkupRun[] runs = [];
    private int[] runOf = [];
    private float[] advance = [];
    private SpriteFontBase?[] runFonts = [];
    private SpriteFontBase? measuredWith;
    private List<WrappedLine> lines = [];
    // The advance of each character measured so far, by font and code point.
    private readonly Dictionary<(SpriteFontBase, int), float> advances = [];
    private const int MaxAdvancesKept = 20_000;
    private float[] lineTops = [];
    private float[] lineHeights = [];
    private Segment[][] segments = [];
    private float laidOutWidth = float.NaN;
    private int anchor, caret;
    private bool selecting;

    public MarkupLabel() : base()
    {
        Wrap = true;
        AcceptsKeyboardFocus = true;
        MouseCursor = MouseCursorType.IBeam;
    }

    public string Markup
    {
        get => markup;
        set
        {
            markup = value ?? "";
            runs = [.. MarkupRuns.Shown(markup)];
            plain = string.Concat(runs.Select(r => r.Text));
            runOf = new int[plain.Length];
            for (int r = 0, at = 0; r < runs.Length; at += runs[r].Text.Length, r++)
                Array.Fill(runOf, r, at, runs[r].Text.Length);
            measuredWith = null;
            anchor = caret = 0;
            selecting = false;
            InvalidateMeasure();
        }
    }

    /// <summary>The text as shown, without mark-up; line ends are line feeds.</summary>
    public string PlainText => plain;

    /// <summary>The selected part of <see cref="PlainText"/>, as start and length.</summary>
    public (int Start, int Length) Selection => (Math.Min(anchor, caret), Math.Abs(caret - anchor));

    public string SelectedText
    {
        get
        {
            var (start, length) = Selection;
            return plain.Substring(start, length);
        }
    }

    public void Select(int start, int length)
    {
        anchor = Math.Clamp(start, 0, plain.Length);
        caret = Math.Clamp(start + length, anchor, plain.Length);
    }

    /// <summary>The lines as last laid out, as ranges of <see cref="PlainText"/>.</summary>
    public IReadOnlyList<WrappedLine> Lines => lines;

    /// <summary>The height the text takes when wrapped at the given width.</summary>
    public int PreferredHeight(int width)
    {
        // A fixed height set on the widget would be returned as is; measure the text itself.
        var (fixedWidth, fixedHeight) = (Width, Height);
        Width = Math.Max(1, width);
        Height = null;
        try
        {
            return Measure(new Point(Math.Max(1, width), 1 << 24)).Y;
        }
        finally
        {
            (Width, Height) = (fixedWidth, fixedHeight);
        }
    }

    protected override Point InternalMeasure(Point availableSize)
    {
        if (Font is null) return Point.Zero;
        float maxWidth = Wrap ? Math.Max(1, availableSize.X) : float.PositiveInfinity;
        LayOut(maxWidth);
        float widest = lines.Count == 0 ? 0 : lines.Max(l => l.Width);
        float height = lineTops.Length == 0 ? 0 : lineTops[^1] + lineHeights[^1];
        return new Point((int)MathF.Ceiling(widest), Math.Max(Font.LineHeight, (int)MathF.Ceiling(height)));
    }

    public override void InternalRender(RenderContext context)
    {
        if (Font is null) return;
        var bounds = ActualBounds;
        LayOut(Wrap ? Math.Max(1, bounds.Width) : float.PositiveInfinity);
        if (selecting) FollowMouse();
        var (selStart, selLength) = Selection;
        int selEnd = selStart + selLength;
        var (shownFrom, shownTo) = ScrollArea.ShownHeights(this, new Point(bounds.X, bounds.Y), Font.LineHeight);
        for (int l = 0; l < lines.Count; l++)
        {
            // Only the lines that the scroll viewer around the label shows.
            if (lineTops[l] + lineHeights[l] < shownFrom) continue;
            if (lineTops[l] > shownTo) break;
            var line = lines[l];
            float x = bounds.X + TextAlign switch
            {
                TextHorizontalAlignment.Center => (bounds.Width - line.Width) / 2,
                TextHorizontalAlignment.Right => bounds.Width - line.Width,
                _ => 0,
            };
            float top = bounds.Y + lineTops[l];
            if (selLength > 0 && selStart <= line.End && selEnd > line.Start)
            {
                float from = x + Advance(line.Start, Math.Max(line.Start, selStart));
                float to = x + Advance(line.Start, Math.Min(line.End, selEnd));
                // A selection that runs on past the line's end shows a little past its last character.
                if (selEnd > line.End && l + 1 < lines.Count) to += Font.LineHeight / 3f;
                if (to > from) context.FillRectangle(new Rectangle((int)from, (int)top, (int)MathF.Ceiling(to - from), (int)lineHeights[l]), SelectionColor);
            }
            foreach (var segment in segments[l])
            {
                var color = segment.Rgba is uint rgba
                    ? new Color((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba)
                    : TextColor;
                context.DrawString(segment.Font, segment.Text, new Vector2(x + segment.X, top + segment.Y), color);
            }
        }
    }

    // A piece of one line in one style, placed relative to the line's left end and top.
    private readonly record struct Segment(string Text, SpriteFontBase Font, uint? Rgba, float X, float Y);

    private Segment[] SegmentsOf(WrappedLine line)
    {
        var list = new List<Segment>();
        float baseline = LineAscent(line), x = 0;
        int i = line.Start;
        while (i < line.End)
        {
            int r = runOf[i];
            int j = i;
            while (j < line.End && runOf[j] == r) j++;
            var font = FontOf(r);
            list.Add(new Segment(plain[i..j], font, runs[r].Rgba, x, baseline - Ascent(font)));
            x += Advance(i, j);
            i = j;
        }
        return [.. list];
    }

    public override void OnTouchDown()
    {
        base.OnTouchDown();
        if (Desktop?.TouchPosition is not { } at) return;
        anchor = caret = IndexAt(ToLocal(at));
        selecting = true;
    }

    public override void OnTouchDoubleClick()
    {
        base.OnTouchDoubleClick();
        // A double click selects the paragraph under the pointer.
        int at = Math.Min(caret, plain.Length);
        int start = at == 0 ? 0 : plain.LastIndexOf('\n', Math.Max(0, at - 1)) + 1;
        int end = plain.IndexOf('\n', at);
        anchor = start;
        caret = end < 0 ? plain.Length : end;
        selecting = false;
    }

    public bool PressKey(Keys k, KeyModifiers modifiers)
    {
        if (modifiers == KeyModifiers.Control && k == Keys.A) { Select(0, plain.Length); return true; }
        if (modifiers == KeyModifiers.Control && k is Keys.C or Keys.Insert)
        {
            if (Selection.Length > 0) Clipboard?.SetText(MarkupRuns.ForClipboard(SelectedText));
            return true;
        }
        return false;
    }

    public void TypeText(string text)
    {
    }

    public override void OnLostKeyboardFocus()
    {
        base.OnLostKeyboardFocus();
        anchor = caret;
        selecting = false;
    }

    private void FollowMouse()
    {
        var desktop = Desktop;
        if (desktop is null) { selecting = false; return; }
        caret = IndexAt(ToLocal(desktop.MousePosition));
        if (desktop.TouchPosition is null) selecting = false;
    }

    /// <summary>The place in <see cref="PlainText"/> nearest to a point local to the widget.</summary>
    public int IndexAt(Point local)
    {
        if (lines.Count == 0) return 0;
        var bounds = ActualBounds;
        float y = local.Y - bounds.Y;
        if (y < 0) return 0;
        int l = 0;
        while (l + 1 < lines.Count && y >= lineTops[l] + lineHeights[l]) l++;
        if (y >= lineTops[l] + lineHeights[l]) return plain.Length;
        var line = lines[l];
        float x = bounds.X + TextAlign switch
        {
            TextHorizontalAlignment.Center => (bounds.Width - line.Width) / 2,
            TextHorizontalAlignment.Right => bounds.Width - line.Width,
            _ => 0,
        };
        for (int i = line.Start; i < line.End; i++)
        {
            float w = advance[i];
            if (local.X < x + w / 2) return i;
            x += w;
        }
        return line.End;
    }

    // Compiled optimised at its first call, for the reason given at MarkupRuns.Shown: it measures
    // every character of each new result.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void LayOut(float maxWidth)
    {
        if (!ReferenceEquals(measuredWith, Font))
        {
            measuredWith = Font;
            runFonts = new SpriteFontBase?[runs.Length];
            advance = new float[plain.Length];
            // A result has a few hundred different characters; each is measured once per font,
            // not again for every new result.
            if (advances.Count > MaxAdvancesKept) advances.Clear();
            for (int i = 0; i < plain.Length; i++)
            {
                if (plain[i] == '\n' || char.IsLowSurrogate(plain[i])) continue;
                var font = FontOf(runOf[i]);
                bool pair = char.IsHighSurrogate(plain[i]) && i + 1 < plain.Length;
                int codepoint = pair ? char.ConvertToUtf32(plain[i], plain[i + 1]) : plain[i];
                if (!advances.TryGetValue((font, codepoint), out float w))
                    advances[(font, codepoint)] = w = font.MeasureString(pair ? plain.Substring(i, 2) : plain[i].ToString()).X;
                advance[i] = w;
            }
            laidOutWidth = float.NaN;
        }
        if (maxWidth == laidOutWidth) return;
        laidOutWidth = maxWidth;
        lines = LineBreaking.Wrap(plain, i => advance[i], maxWidth);
        lineTops = new float[lines.Count];
        lineHeights = new float[lines.Count];
        segments = new Segment[lines.Count][];
        float top = 0;
        for (int l = 0; l < lines.Count; l++)
        {
            lineTops[l] = top;
            lineHeights[l] = LineHeight(lines[l]);
            segments[l] = SegmentsOf(lines[l]);
            top += lineHeights[l] + VerticalSpacing;
        }
    }

    private float Advance(int from, int to)
    {
        float w = 0;
        for (int i = from; i < to; i++) w += advance[i];
        return w;
    }

    private float LineHeight(WrappedLine line)
    {
        float h = 0;
        foreach (var font in FontsOn(line)) h = Math.Max(h, font.LineHeight);
        return h;
    }

    private float LineAscent(WrappedLine line)
    {
        float a = 0;
        foreach (var font in FontsOn(line)) a = Math.Max(a, Ascent(font));
        return a;
    }

    // The fonts used on a line; an empty line takes the style of the line feed that makes it.
    private IEnumerable<SpriteFontBase> FontsOn(WrappedLine line)
    {
        if (line.End == line.Start)
        {
            yield return line.Start < plain.Length ? FontOf(runOf[line.Start]) : runs.Length > 0 ? FontOf(runs.Length - 1) : Font;
            yield break;
        }
        int last = -1;
        for (int i = line.Start; i < line.End; i++)
            if (runOf[i] != last) yield return FontOf(last = runOf[i]);
    }

    private SpriteFontBase FontOf(int run)
    {
        if (run < 0 || run >= runs.Length) return Font;
        if (runFonts.Length != runs.Length) runFonts = new SpriteFontBase?[runs.Length];
        return runFonts[run] ??= runs[run].Size is int size
            ? RichTextDefaults.FontResolver?.Invoke(size.ToString(CultureInfo.InvariantCulture)) ?? Font
            : Font;
    }

    private static readonly Dictionary<SpriteFontBase, float> ascents = new(ReferenceEqualityComparer.Instance);

    // The distance from a line's top to the baseline of text drawn at that top in this font:
    // where a capital letter's bottom lands.
    private static float Ascent(SpriteFontBase font)
    {
        lock (ascents)
        {
            if (ascents.TryGetValue(font, out float a)) return a;
            var glyphs = font.GetGlyphs("H", Vector2.Zero, Vector2.Zero, null, 0, 0, FontSystemEffect.None, 0);
            a = glyphs.Count > 0 ? glyphs[0].Bounds.Bottom : font.LineHeight * 0.8f;
            ascents[font] = a;
            return a;
        }
    }
}
