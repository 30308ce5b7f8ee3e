using System.Text.RegularExpressions;

namespace CardTranslator.Engine;

/// <summary>
/// Finds, in one pass over the text, the match that a card-name pattern of the form
/// <c>^.*?(separator)?(?&lt;name&gt;N+?(,N+?)?)(?&lt;rest&gt;verb context.*)$</c> finds, where N is
/// the family's class of name characters. The expression's backtracking tries every start, every
/// end of the name and every comma extension in turn, and repeats the same look for the verb
/// context at each; here that look is made once for every position of the text, and the order of
/// the expression's tries is followed over precomputed tables, so the first match it would reach
/// is found without trying the others.
/// <para>
/// The tries, in the expression's order: the start s from the beginning of the text; at s, the
/// separator taken when there is one (the name starting after it), then not taken; for a name
/// start q, the name's end e from q + 1 while the name is made of N; at each end, first a comma
/// and a second piece of N ending at f (f from e + 2), with the verb context at f, then the verb
/// context at e itself.
/// </para>
/// </summary>
internal sealed class NameBeforeVerbMatcher
{
    private readonly string not_name;   // characters N leaves out
    private readonly Regex context;     // zero-width: the verb context starts here

    private const string SEPARATORS = ",.:\"()•";

    /// <param name="not_name">The characters the family's name class leaves out.</param>
    /// <param name="context">A zero-width expression that matches where the verb context starts.</param>
    public NameBeforeVerbMatcher(string not_name, Regex context)
    {
        this.not_name = not_name;
        this.context = context;
    }

    /// <summary>
    /// The match in <paramref name="input"/> from <paramref name="start"/> on, taken as a text of its
    /// own, with its groups name and rest (placed in the whole input), or null; the text must hold
    /// no line feed.
    /// </summary>
    /// <param name="work">The translation whose work space the tables are made in.</param>
    public PatternMatch? Match(TranslationContext work, string input, int start = 0)
    {
        var text = input.AsSpan(start);
        int n = text.Length;
        const int NONE = int.MaxValue;
        var next_context = Buffer(ref work.next_context, n + 3);
        var run_end = Buffer(ref work.run_end, n + 1);
        var next_comma = Buffer(ref work.next_comma, n + 2);

        // next_context[i]: the first position at or after i where the verb context starts.
        Array.Fill(next_context, NONE, 0, n + 3);
        foreach (var m in context.EnumerateMatches(text)) next_context[m.Index] = m.Index;
        for (int i = n; i >= 0; i--) next_context[i] = Math.Min(next_context[i], next_context[i + 1]);

        // run_end[i]: the first position at or after i that holds no name character.
        run_end[n] = n;
        for (int i = n - 1; i >= 0; i--) run_end[i] = IsName(text[i]) ? run_end[i + 1] : i;

        // next_comma[i]: the first end e at or after i where a comma and a second piece reach the context.
        next_comma[n] = next_comma[n + 1] = NONE;
        for (int e = n - 1; e >= 0; e--)
        {
            bool reaches = text[e] == ',' && e + 1 < n && IsName(text[e + 1]) && next_context[e + 2] <= run_end[e + 1];
            next_comma[e] = reaches ? e : next_comma[e + 1];
        }

        for (int s = 0; s < n; s++)
        {
            if (SEPARATORS.Contains(text[s]) && TryName(input, start, s + 1, next_context, run_end, next_comma) is { } after) return after;
            if (TryName(input, start, s, next_context, run_end, next_comma) is { } at) return at;
        }
        return null;
    }

    // A name at q (counted from start), placed in the whole input.
    private PatternMatch? TryName(string input, int start, int q, int[] next_context, int[] run_end, int[] next_comma)
    {
        if (start + q >= input.Length || !IsName(input[start + q])) return null;
        int limit = run_end[q];
        int with_comma = next_comma[q + 1];
        int without = next_context[q + 1];
        if (with_comma <= limit && with_comma <= without)
        {
            int f = next_context[with_comma + 2];
            return new PatternMatch(input, start + q, start + f, start + f);
        }
        if (without <= limit) return new PatternMatch(input, start + q, start + without, start + without);
        return null;
    }

    private bool IsName(char c) => !not_name.Contains(c);

    private static int[] Buffer(ref int[]? buffer, int length)
    {
        if (buffer is null || buffer.Length < length) buffer = new int[Math.Max(length, 2 * (buffer?.Length ?? 64))];
        return buffer;
    }
}
