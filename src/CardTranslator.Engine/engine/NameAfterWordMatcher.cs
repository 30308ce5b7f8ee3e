namespace CardTranslator.Engine;

/// <summary>
/// Finds, in one pass over the text, the match that a card-name pattern of one of the forms
/// <c>\b(W) (?&lt;rest&gt;(?&lt;name&gt;N+?)C.*)$</c> (a name between a context word and a verb
/// context C) or <c>\b(W) (?&lt;rest&gt;(?&lt;name&gt;N+)\b.*)$</c> (a name after a context
/// word) finds, where W are the context words and N the family's name characters.
/// <para>
/// The expression tries every place s from the start, every context word at s in turn, and
/// from the name's first character q every end of the name (the shortest first when it is
/// lazy, the longest first when not), looking for the verb context afresh at each. Here the
/// places where the verb context starts and how far each run of name characters reaches are
/// worked out once for the text (<see cref="CardNameText"/>), and the tries are made in the
/// expression's order over them, so the first match it would reach is the one found.
/// </para>
/// </summary>
internal sealed class NameAfterWordMatcher : ICardNameMatcher
{
    private readonly ContextWords words;
    private readonly NameCharacters name;
    private readonly VerbContext? verb_context;  // null for a name that runs to a word boundary

    /// <param name="words">The context words W.</param>
    /// <param name="name">The name characters N.</param>
    /// <param name="verb_context">The verb context C; null for the form without it.</param>
    public NameAfterWordMatcher(ContextWords words, NameCharacters name, VerbContext? verb_context)
    {
        this.words = words;
        this.name = name;
        this.verb_context = verb_context;
    }

    public PatternMatch? Match(TranslationContext work, string input, int start = 0)
    {
        var text = CardNameText.Of(work, input);
        string folded = text.Folded;
        int n = input.Length;
        int[]? next_context = null;
        int[]? run_end = null;
        // The places where a context word starts, from the table of the whole text, which the
        // three families share; the search's own start is looked at on its own, since the search
        // sees nothing before it.
        int[]? places = null;
        for (int s = start; s < n; s = (places ??= text.NextWordPlace(words))[s + 1])
        {
            if (s == start && !text.IsWordPlace(words, s, start)) continue;
            foreach (var word in words.StartingWith(folded[s]))
            {
                int q = s + word.Length + 1;
                if (q >= n || input[q - 1] != ' ' || !folded.AsSpan(s, word.Length).SequenceEqual(word) || !name.Holds(input[q])) continue;
                run_end ??= text.RunEnd(name);
                int limit = run_end[q];
                if (verb_context is not null)
                {
                    // The shortest name after which the verb context starts.
                    next_context ??= text.NextStart(verb_context);
                    int end = next_context[q + 1];
                    if (end <= limit) return new PatternMatch(input, q, end, q);
                }
                else
                {
                    // The longest name that ends at a word boundary.
                    for (int end = limit; end > q; end--)
                        if (CardNameText.IsBoundary(input, end, start)) return new PatternMatch(input, q, end, q);
                }
            }
        }
        return null;
    }
}
