namespace CardTranslator.Engine;

/// <summary>
/// Finds, in one pass over the text, the match that a card-name pattern of the form
/// <c>^.*?(separator)?(?&lt;name&gt;N+?(,N+?)?)(?&lt;rest&gt;verb context.*)$</c> finds, where N is
/// the family's class of name characters. The expression's backtracking tries every start, every
/// end of the name and every comma extension in turn, and repeats the same look for the verb
/// context at each; here that look is made once for every position of the text (and shared by
/// every search in the same text, <see cref="CardNameText"/>), and the order of the expression's
/// tries is followed over precomputed tables, so the first match it would reach is found without
/// trying the others.
/// <para>
/// The tries, in the expression's order: the start s from the beginning of the text; at s, the
/// separator taken when there is one (the name starting after it), then not taken; for a name
/// start q, the name's end e from q + 1 while the name is made of N; at each end, first a comma
/// and a second piece of N ending at f (f from e + 2), with the verb context at f, then the verb
/// context at e itself.
/// </para>
/// </summary>
internal sealed class NameBeforeVerbMatcher : ICardNameMatcher
{
    private readonly NameCharacters name;
    private readonly VerbContext context;

    // The characters the expression's optional separator before a name takes.
    private static bool IsSeparator(char c) => c is ',' or '.' or ':' or '"' or '(' or ')' or '•';

    /// <param name="name">The family's name characters.</param>
    /// <param name="context">The verb context after the name.</param>
    public NameBeforeVerbMatcher(NameCharacters name, VerbContext context)
    {
        this.name = name;
        this.context = context;
        comma_slot = CardNameText.SlotFor((name, context));
    }

    // Where the text's table of commas that reach the verb context is kept.
    private readonly int comma_slot;

    public PatternMatch? Match(TranslationContext work, string input, int start = 0)
    {
        var text = CardNameText.Of(work, input);
        var next_context = text.NextStart(context);
        var run_end = text.RunEnd(name);
        var next_comma = text.NextCommaReach(comma_slot, name, context);
        for (int s = start; s < input.Length;)
        {
            if (IsSeparator(input[s]) && TryName(input, s + 1, next_context, run_end, next_comma) is { } after) return after;
            if (TryName(input, s, next_context, run_end, next_comma) is { } at) return at;
            // A name that starts at s fails when the verb context (with or without a comma and a
            // second piece) lies past the run s is in; one that starts later in the run finds it no
            // nearer, so every try up to the run's end fails too.
            s = name.Holds(input[s]) ? run_end[s] : s + 1;
        }
        return null;
    }

    // A name starting at q.
    private PatternMatch? TryName(string input, int q, int[] next_context, int[] run_end, int[] next_comma)
    {
        if (q >= input.Length || !name.Holds(input[q])) return null;
        int limit = run_end[q];
        int with_comma = next_comma[q + 1];
        int without = next_context[q + 1];
        if (with_comma <= limit && with_comma <= without)
        {
            int f = next_context[with_comma + 2];
            return new PatternMatch(input, q, f, f);
        }
        if (without <= limit) return new PatternMatch(input, q, without, without);
        return null;
    }
}
