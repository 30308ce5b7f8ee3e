using System.Runtime.CompilerServices;
using System.Text;
using System.Text.RegularExpressions;

namespace CardTranslator.Engine;

/// <summary>
/// A compiled regular expression of the system's dialect, built once and reused.
/// <para>
/// Matching is bounded: every call is charged to the work allowance of the line being translated
/// (<see cref="WorkAllowance"/>), and once that is spent every pattern reports no match, so the
/// rest of the line comes back as it stood. No clock is consulted: what a text translates to
/// never depends on how busy the machine is. The expressions are written so that none tries its
/// parts against each other in every combination (the tests translate every idiom's own words
/// repeated up to 500 times).
/// </para>
/// <para>
/// Two shortcuts give the same results as running the expression as written, only sooner (a
/// context of the reference form, see <see cref="TranslationContext.Optimized"/>, takes neither):
/// a text that lacks what every match holds (one literal of each set the expression requires,
/// some where the text starts or ends, see <see cref="RequiredLiterals.Condition"/>) is not
/// searched at all, and an expression of the form
/// <c>^(?&lt;left&gt;.*?)M(?&lt;right&gt;.*)$</c> is run as a plain search for M, with left and
/// right taken from the match's position. The lazy left group otherwise makes the engine try M
/// at every position in turn instead of skipping ahead to the places where M can start.
/// </para>
/// </summary>
internal sealed class Pattern
{
    private const string LAZY_LEFT = "^(?<left>.*?)";
    private const string REST_RIGHT = "(?<right>.*)$";

    // The expression as written, parsed the first time it is needed: a text that lacks its
    // literals never needs it, and most patterns of a list never meet one that does not.
    private Regex? regex;
    private readonly RegexOptions options;

    // The text of an expression written around a key (see PatternForm) is composed the first time
    // it is needed: the pre-check reads the snapshot with the text composed on the stack, so a
    // pattern that never meets a text holding its literals never makes it.
    private string? text;
    private readonly string key;
    private readonly PatternForm? form;

    private string Text => text ?? Compose();

    private string Compose()
    {
        var made = string.Concat(form!.prefix, key, form.suffix);
        return Interlocked.CompareExchange(ref text, made, null) ?? made;
    }

    // The longest text composed on the stack; a longer one is made as a string.
    private const int STACK_TEXT = 512;

    private int TextLength => text?.Length ?? form!.prefix.Length + key.Length + form.suffix.Length;

    /// <summary>
    /// The expression's text: the string when it is made, else composed into
    /// <paramref name="buffer"/> when it fits, else made.
    /// </summary>
    internal ReadOnlySpan<char> TextIn(Span<char> buffer)
    {
        if (text is { } made) return made;
        int length = TextLength;
        if (length > buffer.Length) return Text;
        form!.prefix.CopyTo(buffer);
        key.CopyTo(buffer[form.prefix.Length..]);
        form.suffix.CopyTo(buffer[(form.prefix.Length + key.Length)..]);
        return buffer[..length];
    }

    /// <summary>The key of a pattern written in <paramref name="written_in"/>, else null.</summary>
    internal string? KeyIn(PatternForm written_in) => ReferenceEquals(form, written_in) ? key : null;

    /// <summary>The expression exactly as written.</summary>
    public Regex Regex => regex ?? Publish(ref regex, Text);

    // Threads that parse the same expression at once all get the one that was stored first.
    private Regex Publish(ref Regex? field, string text)
    {
        var parsed = new Regex(text, options);
        return Interlocked.CompareExchange(ref field, parsed, null) ?? parsed;
    }

    private readonly bool ignore_case;
    // The literals, worked out the first time they are needed (the list indexes ask for them on a
    // worker thread at start); NoLiterals once known to be none.
    private string[]? required;
    private static readonly string[] NoLiterals = [];

    // A copy of a hot expression generated into code at build time; it finds the same matches.
    private readonly Regex? precompiled;

    // Finds the same leftmost match as the expression by other means.
    private readonly ICardNameMatcher? matcher;

    internal bool IgnoreCase => ignore_case;

    /// <summary>Literals one of which every match contains (folded when case is ignored), or null.</summary>
    internal IReadOnlyList<string>? Required => RequiredOrNull();

    private string[]? RequiredOrNull()
    {
        var known = Volatile.Read(ref required);
        if (known is null)
        {
            known = LiteralSnapshot.Find(Text, ignore_case) ?? RequiredLiterals.Find(Text, ignore_case) ?? NoLiterals;
            known = Interlocked.CompareExchange(ref required, known, null) ?? known;
        }
        return known.Length == 0 ? null : known;
    }
    // Whether the pattern is left-match-right; its middle is searched for on its own.
    private readonly bool left_match_right;
    private Regex? search_regex;

    // The middle of a left-match-right pattern, cut from the text when first searched for.
    private Regex? search => !left_match_right ? null : search_regex ?? Publish(ref search_regex, Text[LAZY_LEFT.Length..^REST_RIGHT.Length]);

    /// <summary>
    /// A pattern whose leftmost match the fast form finds with <paramref name="matcher"/> instead
    /// of the expression (on text without a line feed); it must find the same match.
    /// </summary>
    internal Pattern(string text, bool ignoreCase, ICardNameMatcher matcher, Regex? precompiled = null, bool captures_named_only = false)
        : this(text, ignoreCase, precompiled, captures_named_only)
    {
        this.matcher = matcher;
    }

    public Pattern(string text, bool ignoreCase, Regex? precompiled = null) : this(text, ignoreCase, precompiled, captures_named_only: false) { }

    /// <summary>
    /// A pattern whose generated copy captures its named groups only (the engine reads no other),
    /// which spares every match the keeping of the unnamed ones.
    /// </summary>
    internal Pattern(string text, bool ignoreCase, Regex? precompiled, bool captures_named_only)
    {
        options = Options(ignoreCase);
        this.text = key = text;
        ignore_case = ignoreCase;
        var copy_options = captures_named_only ? options | RegexOptions.ExplicitCapture : options;
        if (precompiled is not null && (precompiled.ToString() != text || precompiled.Options != copy_options || precompiled.MatchTimeout != Regex.InfiniteMatchTimeout))
            throw new ArgumentException("the precompiled expression differs from the pattern", nameof(precompiled));
        this.precompiled = precompiled;
        (left_match_right, search_is_match_group) = Shape(text);
    }

    /// <summary>The expression <paramref name="form"/> writes around <paramref name="key"/>.</summary>
    [SkipLocalsInit] // the buffer is written before it is read
    internal Pattern(PatternForm form, string key, bool ignoreCase)
    {
        options = Options(ignoreCase);
        ignore_case = ignoreCase;
        this.key = key;
        this.form = form;
        // A text whose start is not the lazy left group is told by its form alone.
        var prefix = form.prefix.AsSpan();
        if (!(prefix.Length >= LAZY_LEFT.Length ? prefix.StartsWith(LAZY_LEFT, StringComparison.Ordinal) : LAZY_LEFT.AsSpan().StartsWith(prefix, StringComparison.Ordinal)))
            return;
        Span<char> buffer = stackalloc char[STACK_TEXT];
        (left_match_right, search_is_match_group) = Shape(TextIn(buffer));
    }

    private static RegexOptions Options(bool ignoreCase)
        => ignoreCase ? RegexOptions.CultureInvariant | RegexOptions.IgnoreCase : RegexOptions.CultureInvariant;

    // Whether the text is left-match-right, and whether its middle is its match group.
    private static (bool left_match_right, bool search_is_match_group) Shape(ReadOnlySpan<char> text)
    {
        if (text.Length > LAZY_LEFT.Length + REST_RIGHT.Length && text.StartsWith(LAZY_LEFT, StringComparison.Ordinal)
            && text.EndsWith(REST_RIGHT, StringComparison.Ordinal))
        {
            var middle = text.Slice(LAZY_LEFT.Length, text.Length - LAZY_LEFT.Length - REST_RIGHT.Length);
            if (IsWholeExpression(middle)) return (true, IsWholeMatchGroup(middle));
        }
        return (false, false);
    }

    // Whether the middle is (?<match>X), perhaps between word boundaries, with no other named
    // group in X: then the match group is the whole of what the search finds, and the groups can
    // be told from its place alone.
    private readonly bool search_is_match_group;

    private const string MATCH_GROUP = "(?<match>";

    private static bool IsWholeMatchGroup(ReadOnlySpan<char> middle)
    {
        var body = middle;
        if (body.StartsWith(@"\b", StringComparison.Ordinal)) body = body[2..];
        if (body.EndsWith(@"\b", StringComparison.Ordinal) && !body.EndsWith(@"\\b", StringComparison.Ordinal)) body = body[..^2];
        if (!body.StartsWith(MATCH_GROUP, StringComparison.Ordinal) || !body.EndsWith(')')) return false;
        var inner = body[MATCH_GROUP.Length..^1];
        return !inner.Contains("(?<", StringComparison.Ordinal) && !inner.Contains("(?'", StringComparison.Ordinal)
            && IsWholeExpression(inner) && !inner.EndsWith('\\');
    }

    public override string ToString() => Text;

    /// <summary>Parses the expression now, so that one that is not valid fails here.</summary>
    internal void Validate()
    {
        _ = Regex;
        _ = search;
    }

    // The expression a context runs: its own copy of the shared one (see RegexCopy), found by
    // the slot each of the pattern's expressions is given when first run.
    private int full_slot = -1, precompiled_slot = -1, search_slot = -1;

    private Regex Shared(TranslationContext context) => context.Optimized && precompiled is not null ? precompiled : Regex;

    private Regex Full(TranslationContext context) => context.Optimized && precompiled is not null
        ? context.Own(ref precompiled_slot, precompiled) : context.Own(ref full_slot, Regex);

    private Regex Search(TranslationContext context) => context.Own(ref search_slot, search!);

    /// <summary>The leftmost match, or null when there is none (or the line's allowance is spent).</summary>
    public PatternMatch? Match(TranslationContext context, string input)
    {
        if (!context.allowance.Charge(input.Length)) return null;
        if (context.Optimized)
        {
            // A one-pass matcher costs less than looking for the literals.
            if (matcher is not null && !input.Contains('\n')) return matcher.Match(context, input) is { } quick ? Traced(context, quick, input) : null;
            if (!MayMatch(context, input)) return null;
            // "." does not match a line feed, so only text without one may skip the left group.
            if (search is not null && !input.Contains('\n'))
            {
                if (search_is_match_group)
                {
                    foreach (var place in Search(context).EnumerateMatches(input))
                        return Traced(context, PatternMatch.At(input, place.Index, place.Index + place.Length), input);
                    return null;
                }
                var found = Search(context).Match(input);
                return found.Success ? Traced(context, new PatternMatch(found, input, split: true), input) : null;
            }
        }
        var m = Full(context).Match(input);
        return m.Success ? Traced(context, new PatternMatch(m, input, split: false), input) : null;
    }

    /// <summary>
    /// The leftmost match in <paramref name="input"/> from <paramref name="start"/> on, taken as a
    /// text of its own (anchors and word boundaries see its ends), as <see cref="Match"/> finds it
    /// in that piece; the groups' places are in the whole input. Not for left-match-right
    /// patterns, whose groups are cut from the text searched.
    /// </summary>
    public PatternMatch? MatchWithin(TranslationContext context, string input, int start)
    {
        if (start == 0) return Match(context, input);
        if (left_match_right) throw new InvalidOperationException("a left-match-right pattern is matched on the text itself");
        int length = input.Length - start;
        if (!context.allowance.Charge(length)) return null;
        if (context.Optimized)
        {
            if (matcher is not null && input.IndexOf('\n', start) < 0) return matcher.Match(context, input, start) is { } quick ? Traced(context, quick, input) : null;
            if (!MayMatch(context, input, start)) return null;
        }
        var m = Full(context).Match(input, start, length);
        return m.Success ? Traced(context, new PatternMatch(m, input, split: false), input) : null;
    }

    public bool IsMatch(TranslationContext context, string input)
    {
        if (!context.allowance.Charge(input.Length)) return false;
        if (context.Optimized)
        {
            if (matcher is not null && !input.Contains('\n')) return matcher.Match(context, input) is not null;
            if (!MayMatch(context, input)) return false;
            if (search is not null && !input.Contains('\n')) return Search(context).IsMatch(input);
        }
        return Full(context).IsMatch(input);
    }

    private PatternMatch Traced(TranslationContext context, PatternMatch match, string input)
    {
        context.Trace?.Matched(this, input, match);
        return match;
    }

    // Where the snapshot keeps this pattern's condition (see LiteralSnapshot.Locate); 0 until looked up.
    private int snapshot_place;

    // The condition worked out by the analysis, for a pattern the snapshot does not know; an
    // empty one once known to be none.
    private string[][]? condition;

    [SkipLocalsInit]
    private int Locate()
    {
        Span<char> buffer = stackalloc char[STACK_TEXT];
        return LiteralSnapshot.Locate(TextIn(buffer), ignore_case);
    }

    // False only when the text (from start on) lacks what every match of the expression holds:
    // a literal of each set of its condition (see RequiredLiterals.Condition).
    private bool MayMatch(TranslationContext context, string input, int start = 0)
    {
        int place = snapshot_place;
        if (place == 0) snapshot_place = place = Locate();
        if (place == LiteralSnapshot.NO_LITERALS) return true;
        string[][]? worked_out = null;
        if (place < 0)
        {
            worked_out = Volatile.Read(ref condition);
            if (worked_out is null)
            {
                worked_out = RequiredLiterals.Condition(Text, ignore_case) ?? [];
                worked_out = Interlocked.CompareExchange(ref condition, worked_out, null) ?? worked_out;
            }
            if (worked_out.Length == 0) return true;
        }
        var searched = ignore_case ? RequiredLiterals.FoldCached(context, input) : input;
        var pairs = context.pairs.Of(searched);
        return worked_out is null
            ? LiteralSnapshot.Holds(place, searched.AsSpan(start), pairs)
            : RequiredLiterals.Holds(searched.AsSpan(start), worked_out, pairs);
    }

    /// <summary>
    /// Replaces every non-overlapping match, left to right, by the expanded template; returns the
    /// very same string when nothing matched. The library's own replacement does the work, with
    /// the template written in its syntax, so that no match is kept and no piece built on the way.
    /// </summary>
    public string Replace(TranslationContext context, string input, ReplacementTemplate template)
    {
        if (!context.allowance.Charge(input.Length)) return input;
        if (context.Optimized && !MayMatch(context, input)) return input;
        string replaced;
        replaced = Full(context).Replace(input, template.ReplacementFor(Shared(context)));
        if (ReferenceEquals(replaced, input)) return input;
        context.Trace?.Replaced(this, input, replaced);
        return replaced;
    }

    /// <summary>
    /// Replaces every non-overlapping match, left to right, by what <paramref name="function"/>
    /// returns for it; the result is inserted verbatim. Returns the very same string when nothing
    /// matched. The matches are all found before the function runs (which may translate parts of
    /// them recursively), each call charged to the same line's allowance.
    /// </summary>
    public string Replace(TranslationContext context, string input, ReplacementFunction function)
    {
        if (!context.allowance.Charge(input.Length)) return input;
        if (context.Optimized && !MayMatch(context, input)) return input;
        var matches = new List<Match>();
        for (var m = Full(context).Match(input); m.Success; m = m.NextMatch()) matches.Add(m);
        if (matches.Count == 0) return input;

        var result = new StringBuilder(input.Length + 16);
        int position = 0;
        foreach (var m in matches)
        {
            result.Append(input, position, m.Index - position);
            result.Append(function(context, m));
            position = m.Index + m.Length;
        }
        result.Append(input, position, input.Length - position);
        string replaced = result.ToString();
        context.Trace?.Replaced(this, input, replaced);
        return replaced;
    }

    // Whether the text is one expression on its own: its groups balance and no top-level
    // alternation would bind differently once the left and right groups are gone.
    private static bool IsWholeExpression(ReadOnlySpan<char> middle)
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
}

/// <summary>
/// What replaces a match that a fixed replacement text cannot render: it translates parts of the
/// match with the context of the translation under way.
/// </summary>
internal delegate string ReplacementFunction(TranslationContext context, Match match);

/// <summary>A successful match; its groups read "" when they took no part.</summary>
internal sealed class PatternMatch
{
    private readonly Match? match;
    private readonly string input;
    private readonly bool split;
    // Without a match object: the groups by their places, name and rest, or left, match and right.
    private readonly bool left_match_right;
    private readonly int name_start, name_end, rest_start;

    internal PatternMatch(Match match, string input, bool split)
    {
        this.match = match;
        this.input = input;
        this.split = split;
    }

    /// <summary>A match found without the expression: the groups name and rest by their places.</summary>
    internal PatternMatch(string input, int name_start, int name_end, int rest_start)
    {
        this.input = input;
        this.name_start = name_start;
        this.name_end = name_end;
        this.rest_start = rest_start;
    }

    private PatternMatch(string input, int start, int end)
    {
        this.input = input;
        left_match_right = true;
        name_start = start;
        name_end = end;
    }

    /// <summary>A left-match-right match whose match group runs from <paramref name="start"/> to <paramref name="end"/>.</summary>
    internal static PatternMatch At(string input, int start, int end) => new(input, start, end);

    /// <summary>Where the group rest starts in the input (card-name matches).</summary>
    public int RestStart => match is null ? rest_start : match.Groups["rest"].Index;

    /// <summary>The text of the named group.</summary>
    public string this[string group]
    {
        get
        {
            if (match is null && left_match_right)
                return group switch
                {
                    "left" => input[..name_start],
                    "match" => input[name_start..name_end],
                    "right" => input[name_end..],
                    _ => "",
                };
            if (match is null)
                return group switch
                {
                    "name" => input[name_start..name_end],
                    "rest" => input[rest_start..],
                    _ => "",
                };
            return split switch
            {
                true when group == "left" => input[..match.Index],
                true when group == "right" => input[(match.Index + match.Length)..],
                _ => match.Groups[group].Value,
            };
        }
    }
}
