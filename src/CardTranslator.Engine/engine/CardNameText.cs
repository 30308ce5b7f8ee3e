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

    // The tables made for the current text, by the slot of the key each was made with (the
    // context words, the verb context, the family's name characters, a pair of them); a table is
    // of the current text when its mark is the text's generation.
    private int[][] values = [];
    private int[] made_in = [];
    private int generation = 1;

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
        if (++generation == int.MaxValue)
        {
            Array.Clear(made_in);
            generation = 1;
        }
    }

    /// <summary>The text folded as the case-insensitive patterns compare it (letters only change; same length).</summary>
    public string Folded => folded;

    /// <summary>For each position i (up to the length plus two), the first position at or after i where <paramref name="context"/> starts.</summary>
    public int[] NextStart(VerbContext context)
    {
        if (Find(context.Slot) is { } known) return known;
        int n = text.Length;
        var next = Make(context.Slot, n + 3);
        next[n] = next[n + 1] = next[n + 2] = NONE;
        // The context starts with a space, a comma or an apostrophe: only those places are tried.
        int after = NONE, from = n;
        while (from > 0)
        {
            int at = text.AsSpan(0, from).LastIndexOfAny(VerbContext.FirstCharacters);
            next.AsSpan(at + 1, from - at - 1).Fill(after);
            if (at < 0) break;
            if (context.StartsAt(text, folded, at)) after = at;
            next[at] = after;
            from = at;
        }
        return next;
    }

    /// <summary>
    /// For each position i (up to the length plus one), the first place at or after i where one
    /// of <paramref name="words"/> starts at a word boundary of the whole text and is followed by
    /// a space and one more character.
    /// </summary>
    public int[] NextWordPlace(ContextWords words)
    {
        if (Find(words.Slot) is { } known) return known;
        int n = text.Length;
        var next = Make(words.Slot, n + 2);
        int filled = 0; // next[..filled] is known
        for (int s = 0; s < n;)
        {
            if (words.MayStartWith(folded[s]) && IsWordPlace(words, s, 0))
            {
                next.AsSpan(filled, s + 1 - filled).Fill(s);
                filled = s + 1;
            }
            if (!IsAsciiWordCharacter(text[s]))
            {
                s++;
                continue;
            }
            // The rest of a word of ASCII letters and digits holds no boundary.
            int rest = text.AsSpan(s + 1).IndexOfAnyExcept(ascii_word_characters);
            s = rest < 0 ? n : s + 1 + rest;
        }
        next.AsSpan(filled).Fill(NONE);
        return next;
    }

    private static readonly System.Buffers.SearchValues<char> ascii_word_characters =
        System.Buffers.SearchValues.Create("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789_");

    private static bool IsAsciiWordCharacter(char c) => c < 128 && IsWordCharacter(c);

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
        if (Find(name.Slot) is { } known) return known;
        int n = text.Length;
        var run_end = Make(name.Slot, n + 1);
        for (int from = 0; ;)
        {
            int found = text.AsSpan(from).IndexOfAny(name.LeftOutValues);
            int end = found < 0 ? n : from + found;
            run_end.AsSpan(from, end - from + 1).Fill(end);
            if (end == n) break;
            from = end + 1;
        }
        return run_end;
    }

    /// <summary>
    /// For each end e of a name, the first e' at or after e where a comma and a second piece of
    /// name characters reach <paramref name="verb"/>; kept in the slot <paramref name="slot"/>,
    /// which stands for the pair.
    /// </summary>
    public int[] NextCommaReach(int slot, NameCharacters name, VerbContext verb)
    {
        if (Find(slot) is { } known) return known;
        var next_context = NextStart(verb);
        var run_end = RunEnd(name);
        int n = text.Length;
        var next_comma = Make(slot, n + 2);
        next_comma[n] = next_comma[n + 1] = NONE;
        int after = NONE, from = n;
        while (from > 0)
        {
            int e = text.AsSpan(0, from).LastIndexOf(',');
            next_comma.AsSpan(e + 1, from - e - 1).Fill(after);
            if (e < 0) break;
            if (e + 1 < n && name.Holds(text[e + 1]) && next_context[e + 2] <= run_end[e + 1]) after = e;
            next_comma[e] = after;
            from = e;
        }
        return next_comma;
    }

    private int[]? Find(int slot) => slot < made_in.Length && made_in[slot] == generation ? values[slot] : null;

    private int[] Make(int slot, int length)
    {
        if (slot >= made_in.Length)
        {
            int size = Math.Max(slot + 1, 2 * made_in.Length);
            Array.Resize(ref made_in, size);
            Array.Resize(ref values, size);
        }
        made_in[slot] = generation;
        var table = values[slot];
        if (table is null || table.Length < length) values[slot] = table = new int[Math.Max(length, 2 * (table?.Length ?? 0))];
        return table;
    }

    // Keys found equal share a slot, so that patterns that share context words, a verb context
    // or name characters share the tables made with them.
    private static readonly Dictionary<object, int> slots = [];

    /// <summary>The slot of the tables made with <paramref name="key"/> (one for all keys equal to it).</summary>
    public static int SlotFor(object key)
    {
        lock (slots)
        {
            if (!slots.TryGetValue(key, out int slot)) slots[key] = slot = slots.Count;
            return slot;
        }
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

    /// <summary>The characters left out, for searches.</summary>
    public System.Buffers.SearchValues<char> LeftOutValues { get; } = System.Buffers.SearchValues.Create(LeftOut);

    private int slot = -1;

    /// <summary>The slot of the tables made with these characters (see <see cref="CardNameText.SlotFor"/>).</summary>
    public int Slot => slot >= 0 ? slot : slot = CardNameText.SlotFor(this);

    public bool Holds(char c) => c >= 128 || ((c < 64 ? low >> c : high >> (c - 64)) & 1) == 0;

    // Equal by the characters left out alone.
    public bool Equals(NameCharacters? other) => other is not null && other.LeftOut == LeftOut;

    public override int GetHashCode() => LeftOut.GetHashCode();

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
