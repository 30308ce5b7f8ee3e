namespace CardTranslator.Engine;

/// <summary>
/// Where the verb context that follows a card name starts: nothing, an apostrophe (with or
/// without an s) or a comma, a space, one of the verb words and a word boundary, as in
/// <c>(|'s?|,) (deals?|enters?|…)\b</c>. Found by comparing the folded text with the words,
/// which the differential tests hold to the expression's own matches. Two of the same words are
/// equal, so that the patterns that share them share the tables made with them.
/// </summary>
internal sealed class VerbContext(string verb_words)
{
    private readonly ContextWords verbs = new(verb_words);

    public override bool Equals(object? other) => other is VerbContext context && context.verbs.ToString() == verbs.ToString();

    public override int GetHashCode() => verbs.ToString().GetHashCode();

    private int slot = -1;

    /// <summary>The slot of the tables made with this context (see <see cref="CardNameText.SlotFor"/>).</summary>
    public int Slot => slot >= 0 ? slot : slot = CardNameText.SlotFor(this);

    /// <summary>The characters the context can start with: the space, or the comma or apostrophe before it.</summary>
    public static readonly System.Buffers.SearchValues<char> FirstCharacters = System.Buffers.SearchValues.Create(" ,'");

    /// <summary>Whether the context starts at <paramref name="at"/> (it looks only forward, and never before a search's start).</summary>
    public bool StartsAt(string input, string folded, int at)
    {
        if (at >= input.Length) return false;
        // The possessive or comma before the space, tried as the expression does (each may fail).
        switch (input[at])
        {
            case ' ':
                return VerbAfterSpace(input, folded, at);
            case ',':
                return VerbAfterSpace(input, folded, at + 1);
            case '\'':
                return (at + 1 < input.Length && folded[at + 1] == 's' && VerbAfterSpace(input, folded, at + 2))
                    || VerbAfterSpace(input, folded, at + 1);
            default:
                return false;
        }
    }

    // A space at space, then a verb word that ends at a word boundary.
    private bool VerbAfterSpace(string input, string folded, int space)
    {
        int word = space + 1;
        if (word >= input.Length || input[space] != ' ') return false;
        foreach (var verb in verbs.StartingWith(folded[word]))
        {
            int end = word + verb.Length;
            if (end <= input.Length && folded.AsSpan(word, verb.Length).SequenceEqual(verb) && CardNameText.IsBoundary(input, end, word))
                return true;
        }
        return false;
    }
}
