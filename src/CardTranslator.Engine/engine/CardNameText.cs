using System.Globalization;

namespace CardTranslator.Engine;

/// <summary>
/// What the one-pass card-name matchers know of one text: its folded form, where each verb
/// context starts, how far each run of name characters reaches. Every table looks only forward
/// from a position, so a table of the whole text serves a search that starts anywhere in it; the
/// nine card-name patterns and every scan step of each look at the same text, and it is worked
/// out once for all of them. A context keeps the tables of the last text it looked at.
/// </summary>
internal sealed class CardNameText
{
    public const int NONE = int.MaxValue;

    private string text = "";
    private string folded = "";

    // The tables made for the current text, each by the key it was made with (the context
    // expression, the family's name characters); null when not yet made.
    private readonly Table[] tables = new Table[12];

    private sealed class Table
    {
        public object? key;
        public int[] values = [];
    }

    /// <summary>The tables of <paramref name="input"/>, made afresh when the context last looked at another text.</summary>
    public static CardNameText Of(TranslationContext context, string input)
    {
        var known = context.card_name_text ??= new CardNameText();
        if (!ReferenceEquals(known.text, input)) known.Reset(input, RequiredLiterals.FoldCached(context, input));
        return known;
    }

    private void Reset(string input, string folded)
    {
        text = input;
        this.folded = folded;
        foreach (var table in tables)
            if (table is not null) table.key = null;
    }

    /// <summary>The text folded as the case-insensitive patterns compare it (letters only change; same length).</summary>
    public string Folded => folded;

    /// <summary>For each position i (up to the length plus two), the first position at or after i where <paramref name="context"/> starts.</summary>
    public int[] NextStart(VerbContext context)
    {
        if (Find(context) is { } known) return known;
        int n = text.Length;
        var next = Make(context, n + 3);
        next[n] = next[n + 1] = next[n + 2] = NONE;
        for (int i = n - 1; i >= 0; i--) next[i] = context.StartsAt(text, folded, i) ? i : next[i + 1];
        return next;
    }

    /// <summary>
    /// For each position i (up to the length plus one), the first place at or after i where one
    /// of <paramref name="words"/> starts at a word boundary of the whole text and is followed by
    /// a space and one more character.
    /// </summary>
    public int[] NextWordPlace(ContextWords words)
    {
        if (Find(words) is { } known) return known;
        int n = text.Length;
        var next = Make(words, n + 2);
        next[n] = next[n + 1] = NONE;
        for (int s = n - 1; s >= 0; s--) next[s] = IsWordPlace(words, s, 0) ? s : next[s + 1];
        return next;
    }

    /// <summary>Whether one of the words starts at <paramref name="s"/> as <see cref="NextWordPlace"/> has it, for a search from <paramref name="start"/>.</summary>
    public bool IsWordPlace(ContextWords words, int s, int start)
    {
        var candidates = words.StartingWith(folded[s]);
        if (candidates.Length == 0 || !IsBoundary(text, s, start)) return false;
        foreach (var word in candidates)
        {
            int q = s + word.Length + 1;
            if (q < text.Length && text[q - 1] == ' ' && folded.AsSpan(s, word.Length).SequenceEqual(word)) return true;
        }
        return false;
    }

    /// <summary>For each position i, the first position at or after i that holds none of the name characters.</summary>
    public int[] RunEnd(NameCharacters name)
    {
        if (Find(name) is { } known) return known;
        int n = text.Length;
        var run_end = Make(name, n + 1);
        run_end[n] = n;
        for (int i = n - 1; i >= 0; i--) run_end[i] = name.Holds(text[i]) ? run_end[i + 1] : i;
        return run_end;
    }

    /// <summary>
    /// For each end e of a name, the first e' at or after e where a comma and a second piece of
    /// name characters reach <paramref name="verb"/>; kept under <paramref name="key"/>, which
    /// stands for the pair.
    /// </summary>
    public int[] NextCommaReach(object key, NameCharacters name, VerbContext verb)
    {
        if (Find(key) is { } known) return known;
        var next_context = NextStart(verb);
        var run_end = RunEnd(name);
        int n = text.Length;
        var next_comma = Make(key, n + 2);
        next_comma[n] = next_comma[n + 1] = NONE;
        for (int e = n - 1; e >= 0; e--)
        {
            bool reaches = text[e] == ',' && e + 1 < n && name.Holds(text[e + 1]) && next_context[e + 2] <= run_end[e + 1];
            next_comma[e] = reaches ? e : next_comma[e + 1];
        }
        return next_comma;
    }

    private int[]? Find(object key)
    {
        foreach (var table in tables)
            if (table is not null && Equals(table.key, key)) return table.values;
        return null;
    }

    private int[] Make(object key, int length)
    {
        int free = 0;
        while (free < tables.Length && tables[free] is { key: not null }) free++;
        if (free == tables.Length)
        {
            // More kinds of table than slots (the engine's patterns need fewer): start again with
            // new arrays, so that tables handed out before stay as they are.
            Array.Clear(tables);
            free = 0;
        }
        var table = tables[free] ??= new Table();
        table.key = key;
        if (table.values.Length < length) table.values = new int[Math.Max(length, 2 * table.values.Length)];
        return table.values;
    }

    /// <summary>
    /// Whether <c>\b</c> holds at <paramref name="index"/> of a search that starts at
    /// <paramref name="start"/>: the search sees nothing before its start.
    /// </summary>
    public static bool IsBoundary(string input, int index, int start)
        => (index > start && IsWordCharacter(input[index - 1])) != (index < input.Length && IsWordCharacter(input[index]));

    /// <summary>A character <c>\b</c> takes for part of a word: a letter, a non-spacing mark, a decimal digit, a connector, or a zero-width joiner or non-joiner.</summary>
    public static bool IsWordCharacter(char c)
    {
        if (c < 128) return c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '_';
        if (c is '\u200C' or '\u200D') return true;
        return char.GetUnicodeCategory(c) is UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter
            or UnicodeCategory.TitlecaseLetter or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter
            or UnicodeCategory.NonSpacingMark or UnicodeCategory.DecimalDigitNumber or UnicodeCategory.ConnectorPunctuation;
    }
}

/// <summary>The characters a card name of one family may hold: all but those of <paramref name="LeftOut"/> (ASCII characters).</summary>
internal sealed record NameCharacters(string LeftOut)
{
    // Bit c of the two words: the ASCII character c is left out.
    private readonly ulong low = Mask(LeftOut, 0), high = Mask(LeftOut, 64);

    public bool Holds(char c) => c >= 128 || ((c < 64 ? low >> c : high >> (c - 64)) & 1) == 0;

    private static ulong Mask(string left_out, int from)
    {
        ulong mask = 0;
        foreach (char c in left_out)
        {
            if (c >= 128) throw new ArgumentException("only ASCII characters can be left out", nameof(left_out));
            if (c >= from && c < from + 64) mask |= 1UL << (c - from);
        }
        return mask;
    }
}
