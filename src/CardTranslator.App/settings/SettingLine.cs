namespace CardTranslator.App.Settings;

/// <summary>
/// One <c>"name": value</c> pair on a line of a settings file whose JSON as a whole is broken, as
/// such a file is usually written: white space, an optional <c>{</c> or <c>,</c>, the name in
/// double quotes (no quote or backslash inside), a colon, the value, then an optional <c>,</c> and
/// an optional <c>}</c>. Read in one pass over the line, so a line of any length costs time in
/// proportion to it.
/// </summary>
internal static class SettingLine
{
    /// <summary>The name and the value's text; null when the line holds no such pair.</summary>
    public static (string name, string value)? Parse(string line)
    {
        int pos = SkipSpace(line, 0);
        if (pos < line.Length && line[pos] is '{' or ',') pos = SkipSpace(line, pos + 1);
        if (pos >= line.Length || line[pos] != '"') return null;
        int close = line.IndexOfAny(['"', '\\'], pos + 1);
        if (close < 0 || line[close] != '"') return null;
        string name = line[(pos + 1)..close];
        pos = SkipSpace(line, close + 1);
        if (pos >= line.Length || line[pos] != ':') return null;
        int start = SkipSpace(line, pos + 1);

        // What may follow the value, from the end: white space, "}", white space, ",", white space.
        int end = TrimSpace(line, line.Length, start);
        if (end > start && line[end - 1] == '}') end = TrimSpace(line, end - 1, start);
        if (end > start && line[end - 1] == ',') end = TrimSpace(line, end - 1, start);
        return (name, line[start..end]);
    }

    private static int SkipSpace(string line, int pos)
    {
        while (pos < line.Length && char.IsWhiteSpace(line[pos])) pos++;
        return pos;
    }

    private static int TrimSpace(string line, int end, int start)
    {
        while (end > start && char.IsWhiteSpace(line[end - 1])) end--;
        return end;
    }
}
