using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using CardTranslator.Engine;

namespace CardTranslator.App.Ui;

/// <summary>
/// The engine's display mark-up (the tags of <see cref="DisplayMarkup"/>) as the result widgets
/// show it: tags nest; a closing tag with nothing open is dropped; tags left open end with the
/// text. Line ends (CR LF, CR or LF) become LF.
/// </summary>
public static class MarkupRuns
{
    /// <summary>Splits marked-up text into styled runs of plain text.</summary>
    public static List<MarkupRun> Parse(string? markup)
    {
        var runs = new List<MarkupRun>();
        if (string.IsNullOrEmpty(markup)) return runs;
        string text = markup.Replace("\r\n", "\n").Replace('\r', '\n');
        var colors = new Stack<uint>();
        var sizes = new Stack<int>();
        int at = 0;
        foreach (Match tag in DisplayMarkup.Tag().Matches(text))
        {
            Add(runs, text[at..tag.Index], colors, sizes);
            at = tag.Index + tag.Length;
            if (tag.Groups["hex"].Success) colors.Push(ParseColor(tag.Groups["hex"].Value));
            else if (tag.Groups["size"].Success) sizes.Push(int.Parse(tag.Groups["size"].Value, CultureInfo.InvariantCulture));
            else if (tag.Value == "</color>") colors.TryPop(out _);
            else sizes.TryPop(out _);
        }
        Add(runs, text[at..], colors, sizes);
        return runs;
    }

    /// <summary>The plain text that the mark-up shows.</summary>
    public static string PlainText(string? markup) => string.Concat(Shown(markup).Select(r => r.Text));

    /// <summary>
    /// The runs as the screen shows them. Japanese is set without spaces: the engine joins its
    /// pieces with ASCII spaces (after 。 and 、, around 《》, before a counter), and those are
    /// dropped wherever a Japanese character stands on either side, as are spaces at the start and
    /// end of a line. Spaces between two English words or symbols stay as they are.
    /// </summary>
    // Compiled optimised at its first call: it loops over every character of each new result on
    // the window's thread, and left to the tiered compiler it would be recompiled in the middle of
    // that loop (on-stack replacement) early in typing, holding one frame up for 3–4 ms.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static List<MarkupRun> Shown(string? markup)
    {
        var runs = Parse(markup);
        string plain = string.Concat(runs.Select(r => r.Text));
        var keep = new bool[plain.Length];
        for (int i = 0; i < plain.Length;)
        {
            if (plain[i] != ' ') { keep[i++] = true; continue; }
            int end = i;
            while (end < plain.Length && plain[end] == ' ') end++;
            bool lineStart = i == 0 || plain[i - 1] == '\n';
            bool lineEnd = end == plain.Length || plain[end] == '\n';
            bool nextToJapanese = (i > 0 && LineBreaking.IsWide(plain[i - 1])) || (end < plain.Length && LineBreaking.IsWide(plain[end]));
            bool kept = !(lineStart || lineEnd || nextToJapanese);
            for (int k = i; k < end; k++) keep[k] = kept;
            i = end;
        }
        var shown = new List<MarkupRun>(runs.Count);
        int at = 0;
        foreach (var run in runs)
        {
            var text = new System.Text.StringBuilder(run.Text.Length);
            for (int k = 0; k < run.Text.Length; k++)
                if (keep[at + k]) text.Append(run.Text[k]);
            at += run.Text.Length;
            if (text.Length > 0) shown.Add(run with { Text = text.ToString() });
        }
        return shown;
    }

    /// <summary>
    /// Shown text as it goes to the clipboard: no spaces at line ends, no blank lines at the end,
    /// and the platform's line ends.
    /// </summary>
    public static string ForClipboard(string shown)
    {
        var lines = shown.Replace("\r\n", "\n").Split('\n').Select(l => l.TrimEnd(' ', '\t', '\u3000')).ToList();
        while (lines.Count > 0 && lines[^1].Length == 0) lines.RemoveAt(lines.Count - 1);
        return string.Join(Environment.NewLine, lines);
    }

    /// <summary>#RGB, #RGBA, #RRGGBB or #RRGGBBAA (without the #) as RGBA.</summary>
    private static uint ParseColor(string hex)
    {
        if (hex.Length is 3 or 4)
            hex = string.Concat(hex.Select(c => new string(c, 2)));
        if (hex.Length == 6) hex += "FF";
        return uint.Parse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
    }

    private static void Add(List<MarkupRun> runs, string text, Stack<uint> colors, Stack<int> sizes)
    {
        if (text.Length == 0) return;
        uint? color = colors.Count > 0 ? colors.Peek() : null;
        int? size = sizes.Count > 0 ? sizes.Peek() : null;
        if (runs.Count > 0 && runs[^1].Rgba == color && runs[^1].Size == size)
            runs[^1] = runs[^1] with { Text = runs[^1].Text + text };
        else
            runs.Add(new MarkupRun(text, color, size));
    }
}
