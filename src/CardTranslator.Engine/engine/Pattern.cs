using System.Text;
using System.Text.RegularExpressions;

namespace CardTranslator.Engine;

/// <summary>
/// A compiled regular expression of the system's dialect, built once and reused.
/// <para>
/// Matching is bounded in time: a match attempt that runs out of time counts as no match, so the
/// step that asked leaves its text unchanged instead of hanging on pathological input. A
/// translation may also set a deadline for all of its matching (<see cref="Budget"/>); once it
/// has passed, every pattern reports no match and the rest of the text comes back untranslated.
/// </para>
/// <para>
/// Two shortcuts give the same results as running the expression as written, only sooner
/// (<see cref="Optimized"/> turns them off): a text that lacks every literal the expression
/// requires is not searched at all, and an expression of the form
/// <c>^(?&lt;left&gt;.*?)M(?&lt;right&gt;.*)$</c> is run as a plain search for M, with left and
/// right taken from the match's position. The lazy left group otherwise makes the engine try M
/// at every position in turn instead of skipping ahead to the places where M can start.
/// </para>
/// </summary>
public sealed class Pattern
{
    /// <summary>
    /// Milliseconds one match attempt may take before it is abandoned. Real cards need well under
    /// one; the margin keeps a pause of the machine (a garbage collection, a busy core) from ever
    /// cutting a legitimate match short, while one that backtracks without end is still stopped.
    /// </summary>
    public const int MATCH_TIMEOUT_MS = 1000;

    public static TimeSpan MatchTimeout { get; } = TimeSpan.FromMilliseconds(MATCH_TIMEOUT_MS);

    // The reference form is chosen per thread; a new thread finds false, the shortcuts on.
    [ThreadStatic] private static bool reference_form;

    /// <summary>
    /// Whether the shortcuts are used on the calling thread; off, every pattern runs exactly as
    /// written.
    /// </summary>
    public static bool Optimized
    {
        get => !reference_form;
        set => reference_form = !value;
    }

    private const string LAZY_LEFT = "^(?<left>.*?)";
    private const string REST_RIGHT = "(?<right>.*)$";

    // Environment.TickCount64 after which no pattern matches any more on this thread; 0 for none.
    [ThreadStatic] private static long deadline;

    private static bool PastDeadline => deadline != 0 && Environment.TickCount64 > deadline;

    private static int timeouts;


    /// <summary>How many match attempts have run out of time in this process.</summary>
    public static int TimeoutCount => Volatile.Read(ref timeouts);

    // The expression as written, parsed the first time it is needed: a text that lacks its
    // literals never needs it, and most patterns of a list never meet one that does not.
    private Regex? regex;
    private readonly string text;
    private readonly RegexOptions options;

    /// <summary>The expression exactly as written.</summary>
    public Regex Regex => regex ?? Publish(ref regex, text, options);

    // Threads that parse the same expression at once all get the one that was stored first.
    private static Regex Publish(ref Regex? field, string text, RegexOptions options)
    {
        var parsed = new Regex(text, options, MatchTimeout);
        return Interlocked.CompareExchange(ref field, parsed, null) ?? parsed;
    }

    private readonly bool ignore_case;
    private readonly string[]? required;

    // A copy of a hot expression generated into code at build time; it finds the same matches.
    private readonly Regex? precompiled;

    internal bool IgnoreCase => ignore_case;

    /// <summary>Literals one of which every match contains (folded when case is ignored), or null.</summary>
    internal IReadOnlyList<string>? Required => required;
    private readonly string? search_text;
    private Regex? search_regex;

    // The middle of a left-match-right pattern, searched for on its own.
    private Regex? search => search_text is null ? null : search_regex ?? Publish(ref search_regex, search_text, options);

    public Pattern(string text, bool ignoreCase, Regex? precompiled = null)
    {
        var options = RegexOptions.CultureInvariant;
        if (ignoreCase) options |= RegexOptions.IgnoreCase;
        this.text = text;
        this.options = options;
        ignore_case = ignoreCase;
        if (precompiled is not null && (precompiled.ToString() != text || precompiled.Options != options || precompiled.MatchTimeout != MatchTimeout))
            throw new ArgumentException("the precompiled expression differs from the pattern", nameof(precompiled));
        this.precompiled = precompiled;
        required = RequiredLiterals.Find(text, ignoreCase);
        if (text.Length > LAZY_LEFT.Length + REST_RIGHT.Length && text.StartsWith(LAZY_LEFT, StringComparison.Ordinal)
            && text.EndsWith(REST_RIGHT, StringComparison.Ordinal))
        {
            string middle = text[LAZY_LEFT.Length..^REST_RIGHT.Length];
            if (IsWholeExpression(middle)) search_text = middle;
        }
    }

    public override string ToString() => text;

    /// <summary>Parses the expression now, so that one that is not valid fails here.</summary>
    internal void Validate()
    {
        _ = Regex;
        _ = search;
    }

    private Regex Full => Optimized && precompiled is not null ? precompiled : Regex;

    /// <summary>The leftmost match, or null when there is none (or it ran out of time).</summary>
    public PatternMatch? Match(string input)
    {
        if (PastDeadline) return OutOfTime();
        try
        {
            if (Optimized)
            {
                if (!MayMatch(input)) return null;
                // "." does not match a line feed, so only text without one may skip the left group.
                if (search is not null && !input.Contains('\n'))
                {
                    var found = search.Match(input);
                    return found.Success ? Traced(new PatternMatch(found, input, split: true), input) : null;
                }
            }
            var m = Full.Match(input);
            return m.Success ? Traced(new PatternMatch(m, input, split: false), input) : null;
        }
        catch (RegexMatchTimeoutException)
        {
            return OutOfTime();
        }
    }

    public bool IsMatch(string input)
    {
        if (PastDeadline)
        {
            OutOfTime();
            return false;
        }
        try
        {
            if (Optimized)
            {
                if (!MayMatch(input)) return false;
                if (search is not null && !input.Contains('\n')) return search.IsMatch(input);
            }
            return Full.IsMatch(input);
        }
        catch (RegexMatchTimeoutException)
        {
            OutOfTime();
            return false;
        }
    }

    private PatternMatch Traced(PatternMatch match, string input)
    {
        EntryTrace.Current?.Matched(this, input, match);
        return match;
    }

    private static PatternMatch? OutOfTime()
    {
        Interlocked.Increment(ref timeouts);
        return null;
    }

    // False only when the text lacks every literal the expression needs.
    private bool MayMatch(string input)
    {
        if (required is null) return true;
        string text = ignore_case ? RequiredLiterals.FoldCached(input) : input;
        foreach (var literal in required)
            if (text.Contains(literal, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Replaces every non-overlapping match, left to right, by the expanded template.</summary>
    public string Replace(string input, ReplacementTemplate template)
        => Replace(input, template.Expand);

    /// <summary>
    /// Replaces every non-overlapping match, left to right, by what <paramref name="evaluator"/>
    /// returns for it; the result is inserted verbatim. Returns the very same string when nothing
    /// matched. The matches are all found before the evaluator runs, so time spent inside it (which
    /// may translate text recursively) never counts against this pattern's own match time.
    /// </summary>
    public string Replace(string input, Func<Match, string> evaluator)
    {
        if (PastDeadline)
        {
            OutOfTime();
            return input;
        }
        if (Optimized && !MayMatch(input)) return input;
        List<Match> matches;
        try
        {
            matches = new List<Match>();
            for (var m = Full.Match(input); m.Success; m = m.NextMatch()) matches.Add(m);
        }
        catch (RegexMatchTimeoutException)
        {
            OutOfTime();
            return input;
        }
        if (matches.Count == 0) return input;

        var result = new StringBuilder(input.Length + 16);
        int position = 0;
        foreach (var m in matches)
        {
            result.Append(input, position, m.Index - position);
            result.Append(evaluator(m));
            position = m.Index + m.Length;
        }
        result.Append(input, position, input.Length - position);
        string replaced = result.ToString();
        EntryTrace.Current?.Replaced(this, input, replaced);
        return replaced;
    }

    // Whether the text is one expression on its own: its groups balance and no top-level
    // alternation would bind differently once the left and right groups are gone.
    private static bool IsWholeExpression(string middle)
    {
        int depth = 0;
        bool inClass = false;
        for (int i = 0; i < middle.Length; i++)
        {
            char c = middle[i];
            if (c == '\\') { i++; continue; }
            if (inClass) { if (c == ']') inClass = false; continue; }
            if (c == '[') inClass = true;
            else if (c == '(') depth++;
            else if (c == ')' && --depth < 0) return false;
            else if (c == '|' && depth == 0) return false;
        }
        return depth == 0 && !inClass;
    }

    /// <summary>
    /// Sets a deadline for all matching on this thread until the returned scope is disposed. Scopes do not nest:
    /// an inner one keeps the outer deadline.
    /// </summary>
    public static TimeBudget Budget(TimeSpan allowance) => new(allowance);

    public readonly struct TimeBudget : IDisposable
    {
        private readonly bool owner;

        internal TimeBudget(TimeSpan allowance)
        {
            owner = deadline == 0;
            if (owner) deadline = Environment.TickCount64 + (long)allowance.TotalMilliseconds;
        }

        public void Dispose()
        {
            if (owner) deadline = 0;
        }
    }
}

/// <summary>A successful match; its groups read "" when they took no part.</summary>
public sealed class PatternMatch
{
    private readonly Match match;
    private readonly string input;
    private readonly bool split;

    internal PatternMatch(Match match, string input, bool split)
    {
        this.match = match;
        this.input = input;
        this.split = split;
    }

    /// <summary>The text of the named group.</summary>
    public string this[string group] => split switch
    {
        true when group == "left" => input[..match.Index],
        true when group == "right" => input[(match.Index + match.Length)..],
        _ => match.Groups[group].Value,
    };
}
