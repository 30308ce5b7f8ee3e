namespace CardTranslator.Engine;

/// <summary>
/// The context words of a card-name pattern, such as <c>counters? on|put( on)?|cast</c>, spelled
/// out one by one in the order in which a backtracking match tries them at one place: the
/// alternatives from left to right, an optional piece first taken and then left out, and of two
/// choices in a row the later one varied first ("controls of", "controls", "control of",
/// "control"). Looked up by their first letter, folded.
/// </summary>
internal sealed class ContextWords
{
    private readonly string[][] by_first = new string[128][];

    /// <param name="alternation">
    /// Alternatives of plain characters (an escaped character stands for itself), optional
    /// characters and groups (<c>?</c>) and groups of alternatives; anything else is refused.
    /// </param>
    public ContextWords(string alternation)
    {
        int position = 0;
        var words = Alternatives(alternation, ref position);
        if (position != alternation.Length) throw new ArgumentException($"unexpected '{alternation[position]}' at {position}", nameof(alternation));
        var lists = new List<string>?[128];
        foreach (var word in words)
        {
            if (word.Length == 0 || !IsFoldedAscii(word))
                throw new ArgumentException($"\"{word}\": context words are non-empty, in ASCII and in lower case", nameof(alternation));
            (lists[word[0]] ??= []).Add(word);
        }
        for (int c = 0; c < 128; c++) by_first[c] = lists[c]?.ToArray() ?? [];
        All = words;
        text = string.Join('|', words);
    }

    private readonly string text;

    private static bool IsFoldedAscii(string word)
    {
        foreach (char c in word)
            if (c >= 128 || RequiredLiterals.Fold(c) != c) return false;
        return true;
    }

    /// <summary>Every word, in the order they are tried.</summary>
    public IReadOnlyList<string> All { get; }

    /// <summary>The words that start with <paramref name="folded"/>, in the order they are tried.</summary>
    public string[] StartingWith(char folded) => folded < 128 ? by_first[folded] : [];

    /// <summary>Whether a word starts with <paramref name="folded"/>.</summary>
    public bool MayStartWith(char folded) => folded < 128 && by_first[folded].Length > 0;

    private int slot = -1;

    /// <summary>The slot of the tables made with these words (see <see cref="CardNameText.SlotFor"/>).</summary>
    public int Slot => slot >= 0 ? slot : slot = CardNameText.SlotFor(this);

    private static List<string> Alternatives(string text, ref int position)
    {
        var all = Sequence(text, ref position);
        while (position < text.Length && text[position] == '|')
        {
            position++;
            all.AddRange(Sequence(text, ref position));
        }
        return all;
    }

    // The spellings of a run of pieces: earlier pieces vary slowest.
    private static List<string> Sequence(string text, ref int position)
    {
        var spellings = new List<string> { "" };
        while (position < text.Length && text[position] is not ('|' or ')'))
        {
            // A run of plain characters that no '?' makes optional is one piece of one spelling.
            int run = PlainRun(text, position);
            List<string> piece;
            if (run > 1)
            {
                piece = [text.Substring(position, run)];
                position += run;
            }
            else piece = Piece(text, ref position);
            if (position < text.Length && text[position] == '?')
            {
                position++;
                piece = [.. piece, ""];
            }
            var joined = new List<string>(spellings.Count * piece.Count);
            foreach (var head in spellings)
                foreach (var tail in piece)
                    joined.Add(head + tail);
            spellings = joined;
        }
        return spellings;
    }

    // How many characters from `position` on stand for themselves, less the last when a '?' follows it.
    private static int PlainRun(string text, int position)
    {
        int end = position;
        while (end < text.Length && text[end] is not ('(' or ')' or '|' or '\\' or '[' or ']' or '*' or '+' or '{' or '}' or '.' or '^' or '$' or '?'))
            end++;
        if (end < text.Length && text[end] == '?') end--;
        return end - position;
    }

    private static List<string> Piece(string text, ref int position)
    {
        char c = text[position++];
        switch (c)
        {
            case '(':
                var inner = Alternatives(text, ref position);
                if (position >= text.Length || text[position] != ')') throw new ArgumentException("a group is not closed", nameof(text));
                position++;
                return inner;
            case '\\':
                if (position >= text.Length || char.IsLetterOrDigit(text[position])) throw new ArgumentException("only escaped punctuation is understood", nameof(text));
                return [text[position++].ToString()];
            case '[' or ']' or '*' or '+' or '{' or '}' or '.' or '^' or '$' or '?':
                throw new ArgumentException($"'{c}' is not understood here", nameof(text));
            default:
                return [c.ToString()];
        }
    }

    public override string ToString() => text;

    // Two of the same words are equal, so that the matchers that share them share the tables made with them.
    public override bool Equals(object? other) => other is ContextWords words && words.text == text;

    public override int GetHashCode() => text.GetHashCode();
}
