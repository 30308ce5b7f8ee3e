using System.Globalization;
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
    public static string PlainText(string? markup) => string.Concat(Parse(markup).Select(r => r.Text));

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
