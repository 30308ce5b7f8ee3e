namespace CardTranslator.App.Ui;

/// <summary>
/// Wraps text to a width the way Japanese and English text are set: Japanese may break between
/// any two characters, English words only at spaces, and the usual Japanese rules hold (a line
/// never begins with a closing bracket, a comma, a full stop, a small kana or the long-vowel mark,
/// and never ends with an opening bracket; a target note "(※1)" never begins one apart from the
/// word before it). A character that may not begin a line pulls the
/// character before it down with it. Line feeds always end a line, so an empty line stays a line.
/// Only when a piece of text has no allowed break at all is it cut where it overflows.
/// </summary>
public static class LineBreaking
{
    /// <summary>Characters that never begin a line.</summary>
    public const string NoLineStart =
        "、。，．・：；？！゛゜ー‐゠–〜～…‥）〕］｝〉》」』】〙〗〟’”｠»ヽヾゝゞ々〻" +
        "ぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶㇰㇱㇲㇳㇴㇵㇶㇷㇸㇹㇺㇻㇼㇽㇾㇿ" +
        ",.:;?!)]}%";

    /// <summary>Characters that never end a line (a target note's ※ stays with its number).</summary>
    public const string NoLineEnd = "（〔［｛〈《「『【〘〖〝‘“｟«([{※";

    /// <summary>
    /// The lines of <paramref name="text"/> wrapped at <paramref name="maxWidth"/>, where
    /// <paramref name="width"/> gives the advance of the character at an index. Spaces at a wrap
    /// may stand past the edge and are not drawn.
    /// </summary>
    public static List<WrappedLine> Wrap(string text, Func<int, float> width, float maxWidth)
    {
        var lines = new List<WrappedLine>();
        int start = 0;
        while (true)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            WrapParagraph(text, start, end, width, maxWidth, lines);
            if (end >= text.Length) break;
            start = end + 1;
        }
        return lines;
    }

    private static void WrapParagraph(string text, int start, int end, Func<int, float> width, float maxWidth, List<WrappedLine> lines)
    {
        int lineStart = start;
        float x = 0;
        int i = start;
        while (i < end)
        {
            float w = width(i);
            if (x + w <= maxWidth || IsSpace(text[i]) || i == lineStart)
            {
                x += w;
                i++;
                continue;
            }
            // Character i does not fit: break at the last allowed place on this line.
            int at = i;
            while (at > lineStart && !MayBreakBefore(text, at)) at--;
            if (at == lineStart) at = EmergencyBreak(text, lineStart, i);
            lines.Add(Line(text, lineStart, at, width));
            lineStart = at;
            while (lineStart < end && IsSpace(text[lineStart])) lineStart++;
            i = lineStart;
            x = 0;
        }
        lines.Add(Line(text, lineStart, end, width));
    }

    // No allowed break: cut before the overflowing character, but never inside a surrogate pair.
    private static int EmergencyBreak(string text, int lineStart, int overflow)
    {
        int at = overflow;
        if (at > lineStart + 1 && char.IsLowSurrogate(text[at])) at--;
        return Math.Max(at, lineStart + 1);
    }

    private static WrappedLine Line(string text, int start, int end, Func<int, float> width)
    {
        int visibleEnd = end;
        while (visibleEnd > start && IsSpace(text[visibleEnd - 1])) visibleEnd--;
        float w = 0;
        for (int k = start; k < visibleEnd; k++) w += width(k);
        return new WrappedLine(start, visibleEnd, w);
    }

    /// <summary>Whether a line may end before the character at <paramref name="i"/> (0 &lt; i &lt; length).</summary>
    public static bool MayBreakBefore(string text, int i)
    {
        char before = text[i - 1], next = text[i];
        if (char.IsLowSurrogate(next)) return false;
        if (IsSpace(before)) return !IsSpace(next);
        if (IsSpace(next)) return false;
        if (NoLineStart.Contains(next) || NoLineEnd.Contains(before)) return false;
        // A target note, (※1), stays with the word it belongs to.
        if (next is '(' or '（' && i + 1 < text.Length && text[i + 1] == '※') return false;
        // English words, numbers and symbols such as +1/+1 hold together; they wrap at spaces.
        if (!IsWide(before) && !IsWide(next)) return false;
        return true;
    }

    private static bool IsSpace(char c) => c == ' ' || c == '\t' || c == '\u3000';

    // Japanese and other East Asian wide characters, between which lines may break.
    internal static bool IsWide(char c) =>
        c >= '\u1100' && (c <= '\u115F' || (c >= '\u2E80' && c <= '\uA4CF') || (c >= '\uAC00' && c <= '\uD7A3')
        || (c >= '\uF900' && c <= '\uFAFF') || (c >= '\uFE30' && c <= '\uFE4F') || (c >= '\uFF00' && c <= '\uFF60')
        || (c >= '\uFFE0' && c <= '\uFFE6') || char.IsSurrogate(c) || c == '※');
}
