using System.Text;

namespace CardTranslator.Engine;

/// <summary>
/// Works out, from a pattern's text, a set of literal strings at least one of which every match
/// must contain. A text that holds none of them cannot match, so the pattern need not run.
/// The analysis is conservative: anything it does not understand gives no set (the pattern
/// always runs), never a wrong one.
/// </summary>
internal static class RequiredLiterals
{
    // Bounds that keep the sets small and the analysis cheap.
    private const int MAX_SET = 64;
    private const int MAX_LENGTH = 64;

    // The most sets a condition keeps (the rarest): each costs a search of the text.
    private const int MAX_CONDITION = 4;

    /// <summary>
    /// In the literals of a condition (<see cref="Condition"/>): the literal is where the text
    /// starts, or where it ends (perhaps before a final line feed, as <c>$</c> allows). Never in
    /// a pattern that has a condition.
    /// </summary>
    public const char AT_START = '﷐', AT_END = '﷑';

    /// <summary>The required strings (folded when <paramref name="ignoreCase"/>), or null for none.</summary>
    public static string[]? Find(string pattern, bool ignoreCase)
    {
        try
        {
            var parser = new Parser(pattern, ignoreCase, anchors: false);
            var info = parser.ParseAlternation();
            if (!parser.AtEnd) return null;
            var best = info.Factor();
            return best is null || best.Count == 0 ? null : best.ToArray();
        }
        catch (NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>
    /// Sets of literals each of which a match must hold one of (an AND of ORs), the rarest first,
    /// or null for none: stronger than <see cref="Find"/>'s one set, as it also names the
    /// literals of the other pieces and those anchored at an end of the text (marked with
    /// <see cref="AT_START"/> and <see cref="AT_END"/>). <see cref="Holds"/> checks a text.
    /// </summary>
    public static string[][]? Condition(string pattern, bool ignoreCase)
    {
        var sets = new List<HashSet<string>>();
        if (Find(pattern, ignoreCase) is { } primary) sets.Add(new HashSet<string>(primary, StringComparer.Ordinal));
        if (pattern.AsSpan().IndexOfAny(AT_START, AT_END) < 0)
        {
            try
            {
                var parser = new Parser(pattern, ignoreCase, anchors: true);
                var info = parser.ParseAlternation();
                if (parser.AtEnd)
                {
                    if (info.All is { } all) sets.AddRange(all);
                    if (info.Factor() is { } factor) sets.Add(factor);
                }
            }
            catch (NotSupportedException)
            {
            }
        }
        // A set with a literal that is only anchors says nothing, nor one with an anchor inside a
        // literal (a$\n matches "a\n"); one that another set implies adds nothing.
        sets.RemoveAll(set => set.Count == 0 || set.Any(l => Core(l) is var core && (core.Length == 0 || core.IndexOfAny(AT_START, AT_END) >= 0)));
        var kept = new List<HashSet<string>>();
        foreach (var set in sets.OrderBy(set => set, Comparer<HashSet<string>>.Create(Rank)))
            if (!kept.Any(k => k.SetEquals(set) || Implies(k, set))) kept.Add(set);
        if (kept.Count == 0) return null;
        // A set of many literals is looked at after a few pieces all of them hold, which rule out
        // most texts at the cost of a search or two each.
        var checks = new List<HashSet<string>>();
        foreach (var set in kept.Take(MAX_CONDITION))
        {
            if (Gate(set) is { } gate && !checks.Any(c => c.SetEquals(gate))) checks.Add(gate);
            checks.Add(set);
        }
        return [.. checks.Select(set => set.Order(StringComparer.Ordinal).ToArray())];
    }

    // The most literals a gate has.
    private const int MAX_GATE = 3;

    // The longest ends (starts or ends, of one length) that the set's literals have among at
    // most MAX_GATE different ones, when they are at most half as many as the literals.
    private static HashSet<string>? Gate(HashSet<string> set)
    {
        if (set.Count < 2 * 2) return null;
        int shortest = set.Min(l => Core(l).Length);
        HashSet<string>? best = null;
        int best_length = 0;
        foreach (bool starts in new[] { true, false })
            for (int length = shortest; length > best_length; length--)
            {
                var ends = new HashSet<string>(StringComparer.Ordinal);
                foreach (var literal in set)
                {
                    var core = Core(literal);
                    ends.Add((starts ? core[..length] : core[^length..]).ToString());
                    if (ends.Count > MAX_GATE) break;
                }
                if (ends.Count <= MAX_GATE && 2 * ends.Count <= set.Count)
                {
                    (best, best_length) = (ends, length);
                    break;
                }
            }
        return best;
    }

    // The rarer set first (see Better).
    private static int Rank(HashSet<string> a, HashSet<string> b) => ReferenceEquals(Better(a, b), a) ? (ReferenceEquals(Better(b, a), b) ? 0 : -1) : 1;

    // Whether every text that holds a literal of `strong` holds one of `weak`.
    private static bool Implies(HashSet<string> strong, HashSet<string> weak) => strong.All(s => weak.Any(w => Implies(s, w)));

    private static bool Implies(string strong, string weak)
    {
        ReadOnlySpan<char> s = Core(strong), w = Core(weak);
        bool start = weak[0] == AT_START, end = weak[^1] == AT_END;
        if (start && strong[0] != AT_START || end && strong[^1] != AT_END) return false;
        if (start && end) return s.SequenceEqual(w);
        if (start) return s.StartsWith(w, StringComparison.Ordinal);
        if (end) return s.EndsWith(w, StringComparison.Ordinal);
        return s.Contains(w, StringComparison.Ordinal);
    }

    // The literal without its anchors.
    private static ReadOnlySpan<char> Core(string literal)
    {
        var core = literal.AsSpan();
        if (core.Length > 0 && core[0] == AT_START) core = core[1..];
        if (core.Length > 0 && core[^1] == AT_END) core = core[..^1];
        return core;
    }

    /// <summary>Whether <paramref name="text"/> holds <paramref name="literal"/> of a condition, at an end where it is anchored.</summary>
    /// <param name="pairs">The character pairs of the text, if made: a literal with a pair they lack is not in it.</param>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static bool Holds(ReadOnlySpan<char> text, ReadOnlySpan<char> literal, CharPairs? pairs)
    {
        char first = literal[0], last = literal[^1];
        if (first != AT_START && last != AT_END)
            return (pairs is null || literal.Length < 2 || pairs.MayHold(literal)) && text.IndexOf(literal) >= 0;
        return HoldsAnchored(text, literal);
    }

    private static bool HoldsAnchored(ReadOnlySpan<char> text, ReadOnlySpan<char> literal)
    {
        bool start = literal[0] == AT_START, end = literal[^1] == AT_END;
        var core = literal[(start ? 1 : 0)..(end ? literal.Length - 1 : literal.Length)];
        // A condition has no anchor inside a literal.
        if (core.IndexOfAny(AT_START, AT_END) >= 0) return true;
        if (!end) return text.StartsWith(core);
        if (At(text, core, start)) return true;
        return text.Length > 0 && text[^1] == '\n' && At(text[..^1], core, start);

        static bool At(ReadOnlySpan<char> text, ReadOnlySpan<char> core, bool start) => start ? text.SequenceEqual(core) : text.EndsWith(core);
    }

    /// <summary>Whether the text may match: it holds a literal of every set of the condition.</summary>
    public static bool Holds(ReadOnlySpan<char> text, string[][] condition, CharPairs? pairs)
    {
        foreach (var set in condition)
        {
            bool any = false;
            foreach (var literal in set)
                if (Holds(text, literal, pairs))
                {
                    any = true;
                    break;
                }
            if (!any) return false;
        }
        return true;
    }

    /// <summary>Case folding shared by the literals and the texts they are looked for in.</summary>
    public static char Fold(char c)
    {
        if (c < 128) return c is >= 'A' and <= 'Z' ? (char)(c + 32) : c;
        // Other characters ask the culture tables once; threads that race store the same value.
        var page = folded_of[c >> 8] ?? NewPage(c >> 8);
        char known = page[c & 0xFF];
        if (known != 0) return (char)(known - 1);
        char folded = char.ToLowerInvariant(char.ToUpperInvariant(c));
        page[c & 0xFF] = (char)(folded + 1);
        return folded;
    }

    private static char[] NewPage(int page)
    {
        var made = new char[256];
        return Interlocked.CompareExchange(ref folded_of[page], made, null) ?? made;
    }

    // The folded form of each character plus one, 0 for not asked yet (U+FFFF folds to itself),
    // in pages of 256 made when a text first needs them (not 128 KB for every process at start).
    private static readonly char[]?[] folded_of = new char[]?[256];

    /// <summary><see cref="Fold(string)"/>, remembering the last text the context folded.</summary>
    public static string FoldCached(TranslationContext context, string text)
    {
        if (!ReferenceEquals(text, context.folded_source))
        {
            context.folded_text = Fold(text);
            context.folded_source = text;
        }
        return context.folded_text!;
    }

    private static readonly System.Buffers.SearchValues<char> ascii_folding_to_itself =
        System.Buffers.SearchValues.Create(Enumerable.Range(0, 128).Where(c => c is < 'A' or > 'Z').Select(c => (char)c).ToArray());

    // From the CJK symbols and punctuation through the kana to the unified ideographs: characters
    // without case, which fold to themselves.
    internal const char CASELESS_FIRST = '\u3000', CASELESS_LAST = '\u9fff';

    /// <summary>The folded text; the very same string when folding changes nothing.</summary>
    public static string Fold(string text)
    {
        int first = FirstChanged(text);
        if (first == text.Length) return text;
        return string.Create(text.Length, (text, first), static (span, state) =>
        {
            var (source, from) = state;
            source.AsSpan(0, from).CopyTo(span);
            FoldInto(source.AsSpan(from), span[from..]);
        });
    }

    // The first character that folding changes; the length when there is none.
    private static int FirstChanged(ReadOnlySpan<char> text)
    {
        int first = 0;
        while (first < text.Length)
        {
            // Runs of ASCII characters other than capitals fold to themselves: skipped at once.
            int next = text[first..].IndexOfAnyExcept(ascii_folding_to_itself);
            if (next < 0) return text.Length;
            first += next;
            char c = text[first];
            if (c is >= CASELESS_FIRST and <= CASELESS_LAST)
            {
                // So do runs of kana, kanji and the CJK punctuation, which have no case.
                int run = text[first..].IndexOfAnyExceptInRange(CASELESS_FIRST, CASELESS_LAST);
                if (run < 0) return text.Length;
                first += run;
                continue;
            }
            if (Fold(c) != c) return first;
            first++;
        }
        return first;
    }

    /// <summary>Writes the folded <paramref name="source"/> into <paramref name="folded"/> (as long).</summary>
    internal static void FoldInto(ReadOnlySpan<char> source, Span<char> folded)
    {
        int i = 0;
        while (i < source.Length)
        {
            // Runs of ASCII fold many characters at a time; the call stops before the first other one.
            System.Text.Ascii.ToLower(source[i..], folded[i..], out int done);
            i += done;
            if (i >= source.Length) return;
            char c = source[i];
            if (c is >= CASELESS_FIRST and <= CASELESS_LAST)
            {
                int run = source[i..].IndexOfAnyExceptInRange(CASELESS_FIRST, CASELESS_LAST);
                int end = run < 0 ? source.Length : i + run;
                source[i..end].CopyTo(folded[i..]);
                i = end;
                continue;
            }
            folded[i++] = Fold(c);
        }
    }

    /// <summary>
    /// <see cref="FoldCached"/> for a text <paramref name="now"/> that a change made from
    /// <paramref name="before"/>, the two alike in their first <paramref name="prefix"/> and last
    /// <paramref name="suffix"/> characters: when the context holds the folded form of before,
    /// only the changed characters are folded again.
    /// </summary>
    public static string FoldChanged(TranslationContext context, string before, string now, int prefix, int suffix)
    {
        if (ReferenceEquals(now, context.folded_source)) return context.folded_text!;
        if (!ReferenceEquals(before, context.folded_source)) return FoldCached(context, now);
        string folded_before = context.folded_text!;
        int middle = now.Length - suffix - prefix;
        // A text that folded to itself still does when what came in does.
        if (ReferenceEquals(folded_before, before) && FirstChanged(now.AsSpan(prefix, middle)) == middle)
        {
            context.folded_text = context.folded_source = now;
            return now;
        }
        string folded = string.Create(now.Length, (now, folded_before, prefix, suffix), static (span, state) =>
        {
            var (source, old, head, tail) = state;
            old.AsSpan(0, head).CopyTo(span);
            FoldInto(source.AsSpan(head, source.Length - tail - head), span[head..^tail]);
            old.AsSpan(old.Length - tail).CopyTo(span[^tail..]);
        });
        context.folded_text = folded;
        context.folded_source = now;
        return folded;
    }

    /// <summary>
    /// What is known of the strings a piece of pattern matches: all of them, when they are few
    /// (<see cref="Exact"/>), and otherwise a set one of which each match contains
    /// (<see cref="Required"/>), a set one of which each match starts with (<see cref="Prefixes"/>)
    /// and one of which each ends with (<see cref="Suffixes"/>). The last two let a literal reach
    /// across pieces: in <c>(.*s)' +</c> every match contains "s' ".
    /// </summary>
    /// <para>
    /// <see cref="All"/> gathers the sets of the pieces of a sequence, each of which every match
    /// holds one of as well.
    /// </para>
    private sealed record Info(HashSet<string>? Exact, HashSet<string>? Required, HashSet<string>? Prefixes = null, HashSet<string>? Suffixes = null)
    {
        public List<HashSet<string>>? All { get; init; }

        public static readonly Info Empty = new(new HashSet<string> { "" }, null);
        public static readonly Info Unknown = new(null, null);

        public HashSet<string>? Starts => Exact ?? Prefixes;
        public HashSet<string>? Ends => Exact ?? Suffixes;

        // The best factor set this piece offers: one whose strings are all non-empty.
        public HashSet<string>? Factor() => Better(Better(Usable(Exact), Required), Better(Usable(Prefixes), Usable(Suffixes)));
    }

    private static readonly HashSet<string> NothingKnown = new(StringComparer.Ordinal) { "" };

    private static HashSet<string>? Usable(HashSet<string>? set) => set is null || set.Contains("") ? null : set;

    // Prefer the set whose shortest string is longest (fewer false hits), then the one whose
    // weakest string has more characters other than letters and spaces (a semicolon is rarer in
    // rules text than a space), then the smaller set.
    private static HashSet<string>? Better(HashSet<string>? a, HashSet<string>? b)
    {
        if (a is null) return b;
        if (b is null) return a;
        int la = a.Min(s => s.Length), lb = b.Min(s => s.Length);
        if (la != lb) return la > lb ? a : b;
        int ra = Rarity(a), rb = Rarity(b);
        if (ra != rb) return ra > rb ? a : b;
        return a.Count <= b.Count ? a : b;
    }

    private static int Rarity(HashSet<string> set) => set.Min(s => s.Count(c => !char.IsLetter(c) && c != ' '));

    private static HashSet<string>? Union(IEnumerable<HashSet<string>?> sets)
    {
        var union = new HashSet<string>(StringComparer.Ordinal);
        foreach (var set in sets)
        {
            if (set is null) return null;
            union.UnionWith(set);
        }
        return union.Count > MAX_SET ? null : union;
    }

    private static HashSet<string>? Product(HashSet<string> a, HashSet<string> b)
    {
        if ((long)a.Count * b.Count > MAX_SET) return null;
        var result = new HashSet<string>(StringComparer.Ordinal);
        foreach (var x in a)
            foreach (var y in b)
            {
                if (x.Length + y.Length > MAX_LENGTH) return null;
                result.Add(x + y);
            }
        return result;
    }

    // With anchors, ^ and $ stand for the ends of the text (AT_START, AT_END) and the pieces of a
    // sequence gather their sets (Info.All).
    private sealed class Parser(string text, bool ignoreCase, bool anchors)
    {
        private int pos;

        public bool AtEnd => pos >= text.Length;

        public Info ParseAlternation()
        {
            var branches = new List<Info> { ParseSequence() };
            while (pos < text.Length && text[pos] == '|')
            {
                pos++;
                branches.Add(ParseSequence());
            }
            if (branches.Count == 1) return branches[0];

            HashSet<string>? exact = new(StringComparer.Ordinal);
            HashSet<string>? required = new(StringComparer.Ordinal);
            foreach (var b in branches)
            {
                if (exact is not null && b.Exact is not null) exact.UnionWith(b.Exact);
                else exact = null;
                var factor = b.Factor();
                if (required is not null && factor is not null) required.UnionWith(factor);
                else required = null;
            }
            if (exact is not null && exact.Count > MAX_SET) exact = null;
            if (required is not null && required.Count > MAX_SET) required = null;
            var either = new Info(exact, required, Union(branches.Select(b => b.Starts)), Union(branches.Select(b => b.Ends)));
            return anchors && either.Factor() is { } best ? either with { All = [best] } : either;
        }

        private Info ParseSequence()
        {
            HashSet<string>? best = null;
            var run = new HashSet<string>(StringComparer.Ordinal) { "" };
            HashSet<string>? prefixes = null; // set at the first piece that is not exact
            bool allExact = true;
            var plain = new StringBuilder();
            var all = new List<HashSet<string>>();

            void Gather(HashSet<string>? set)
            {
                if (anchors && set is not null) all.Add(set);
            }

            void Add(Info piece)
            {
                var joined = piece.Exact is null ? null : Product(run, piece.Exact);
                if (joined is not null)
                {
                    run = joined;
                    return;
                }
                // The exact run so far, followed by how the piece starts.
                var reaching = piece.Exact is null ? Product(run, piece.Starts ?? NothingKnown) ?? run : run;
                prefixes ??= reaching;
                allExact = false;
                best = Better(best, Usable(reaching));
                best = Better(best, piece.Factor());
                Gather(Usable(reaching));
                if (piece.All is { } sets) all.AddRange(sets);
                else Gather(piece.Factor());
                run = piece.Ends ?? new HashSet<string>(StringComparer.Ordinal) { "" };
            }

            while (pos < text.Length && text[pos] != '|' && text[pos] != ')')
            {
                // Runs of plain characters are by far the most common piece: gather them at once.
                if (TryPlainCharacter(out char c))
                {
                    plain.Append(c);
                    continue;
                }
                if (plain.Length > 0)
                {
                    Add(new Info(new HashSet<string>(StringComparer.Ordinal) { plain.ToString() }, null));
                    plain.Clear();
                }
                Add(ParseQuantified());
            }
            if (plain.Length > 0) Add(new Info(new HashSet<string>(StringComparer.Ordinal) { plain.ToString() }, null));
            best = Better(best, Usable(run));
            Gather(Usable(run));
            // What is left in the run is how every match ends.
            var sequence = allExact ? new Info(run, best) : new Info(null, best, prefixes, run);
            return anchors ? sequence with { All = all } : sequence;
        }

        // A character that stands for itself and carries no quantifier of its own.
        private bool TryPlainCharacter(out char c)
        {
            c = text[pos];
            int length = 1;
            if ("()[].^$|*+?{}".Contains(c)) return false;
            if (c == '\\')
            {
                if (pos + 1 >= text.Length) return false;
                char e = text[pos + 1];
                if (char.IsLetterOrDigit(e))
                {
                    if (e == 't') c = '\t';
                    else if (e == 'u' && pos + 6 <= text.Length && ushort.TryParse(text.AsSpan(pos + 2, 4), System.Globalization.NumberStyles.HexNumber, null, out ushort u))
                    {
                        c = (char)u;
                        length = 6;
                    }
                    else return false;
                }
                else c = e;
                if (length == 1) length = 2;
            }
            int after = pos + length;
            if (after < text.Length && text[after] is '?' or '*' or '+' or '{') return false;
            pos = after;
            if (ignoreCase) c = Fold(c);
            return true;
        }

        private Info ParseQuantified()
        {
            var atom = ParseAtom();
            if (pos >= text.Length) return atom;
            char q = text[pos];
            int min, max;
            if (q == '?') { min = 0; max = 1; pos++; }
            else if (q == '*') { min = 0; max = -1; pos++; }
            else if (q == '+') { min = 1; max = -1; pos++; }
            else if (q == '{' && TryParseCount(out min, out max)) { }
            else return atom;
            if (pos < text.Length && (text[pos] == '?' || text[pos] == '+')) pos++; // lazy or possessive

            if (min == 0)
            {
                if (max == 1 && atom.Exact is not null)
                    return new Info(new HashSet<string>(atom.Exact, StringComparer.Ordinal) { "" }, null);
                return atom.Exact is not null && atom.Exact.Count == 1 && atom.Exact.Contains("") ? Info.Empty : Info.Unknown;
            }
            if (min == 1 && max == 1) return atom;
            // One or more: every match starts as the piece starts and ends as it ends.
            return new Info(null, atom.Factor(), atom.Starts, atom.Ends) { All = atom.All };
        }

        private bool TryParseCount(out int min, out int max)
        {
            min = max = 0;
            int close = text.IndexOf('}', pos);
            if (close < 0) return false;
            var body = text.AsSpan(pos + 1, close - pos - 1);
            int comma = body.IndexOf(',');
            if (comma < 0)
            {
                if (!int.TryParse(body, out min)) return false;
                max = min;
            }
            else
            {
                if (!int.TryParse(body[..comma], out min)) return false;
                var upper = body[(comma + 1)..];
                if (upper.Length == 0) max = -1;
                else if (!int.TryParse(upper, out max)) return false;
            }
            pos = close + 1;
            return true;
        }

        private Info ParseAtom()
        {
            char c = text[pos];
            switch (c)
            {
                case '(':
                    pos++;
                    bool zero_width = false;
                    if (pos < text.Length && text[pos] == '?')
                    {
                        // Named and atomic groups behave like plain groups. A look-around matches
                        // no characters of its own: what stands on either side of it is next to
                        // each other in the text. Any other construct (inline options,
                        // conditionals) is beyond this analysis.
                        string opening = text.Substring(pos, Math.Min(3, text.Length - pos));
                        if (opening.StartsWith("?<=", StringComparison.Ordinal) || opening.StartsWith("?<!", StringComparison.Ordinal))
                        {
                            zero_width = true;
                            pos += 3;
                        }
                        else if (opening.StartsWith("?=", StringComparison.Ordinal) || opening.StartsWith("?!", StringComparison.Ordinal))
                        {
                            zero_width = true;
                            pos += 2;
                        }
                        else if (opening.StartsWith("?<", StringComparison.Ordinal))
                        {
                            int close = text.IndexOf('>', pos);
                            if (close < 0) throw new NotSupportedException();
                            pos = close + 1;
                        }
                        else if (opening.StartsWith("?:", StringComparison.Ordinal) || opening.StartsWith("?>", StringComparison.Ordinal)) pos += 2;
                        else if (TryCaseOption(out bool scoped))
                        {
                            // (?-i) and (?i) where case is ignored: the literals stay folded, and a
                            // text that holds one exactly holds it folded too.
                            if (!scoped) return Info.Empty;
                        }
                        else throw new NotSupportedException();
                    }
                    var inner = ParseAlternation();
                    if (pos >= text.Length || text[pos] != ')') throw new NotSupportedException();
                    pos++;
                    return zero_width ? Info.Empty : inner;
                case '[':
                    return ParseClass();
                case '.':
                    pos++;
                    return Info.Unknown;
                case '^':
                    pos++;
                    return anchors ? Anchor(AT_START) : Info.Empty;
                case '$':
                    pos++;
                    return anchors ? Anchor(AT_END) : Info.Empty;
                case '\\':
                    return ParseEscape();
                case '*':
                case '+':
                case '?':
                case '{':
                case ')':
                case '|':
                    throw new NotSupportedException();
                default:
                    pos++;
                    return Literal(c);
            }
        }

        private static Info Anchor(char end) => new(new HashSet<string>(StringComparer.Ordinal) { end.ToString() }, null);

        // An option group that only turns case on or off, after "(": "?i)", "?-i)" or their
        // scoped forms "?i:", "?-i:"; taken when the pattern ignores case, which makes it no matter.
        private bool TryCaseOption(out bool scoped)
        {
            scoped = false;
            if (!ignoreCase) return false;
            var rest = text.AsSpan(pos);
            int length = rest.StartsWith("?i") ? 2 : rest.StartsWith("?-i") ? 3 : 0;
            if (length == 0 || rest.Length <= length || rest[length] is not (')' or ':')) return false;
            scoped = rest[length] == ':';
            pos += length + 1;
            return true;
        }

        private Info Literal(char c) => new(new HashSet<string>(StringComparer.Ordinal) { (ignoreCase ? Fold(c) : c).ToString() }, null);

        private Info ParseEscape()
        {
            if (pos + 1 >= text.Length) throw new NotSupportedException();
            char e = text[pos + 1];
            pos += 2;
            switch (e)
            {
                case 'b':
                case 'B':
                case 'G':
                    return Info.Empty;
                case 'A':
                    return anchors ? Anchor(AT_START) : Info.Empty;
                case 'z':
                case 'Z':
                    return anchors ? Anchor(AT_END) : Info.Empty;
                case 'k':
                    // A back-reference by name, \k<name> or \k'name': the text its group took.
                    if (pos < text.Length && text[pos] is '<' or '\'')
                    {
                        int close = text.IndexOf(text[pos] == '<' ? '>' : '\'', pos + 1);
                        if (close < 0) throw new NotSupportedException();
                        pos = close + 1;
                        return Info.Unknown;
                    }
                    throw new NotSupportedException();
                case 'd':
                case 'D':
                case 'w':
                case 'W':
                case 's':
                case 'S':
                    return Info.Unknown;
                case 't': return Literal('\t');
                case 'n': return Literal('\n');
                case 'r': return Literal('\r');
                case 'u':
                    if (pos + 4 > text.Length) throw new NotSupportedException();
                    char u = (char)Convert.ToInt32(text.Substring(pos, 4), 16);
                    pos += 4;
                    return Literal(u);
                default:
                    if (char.IsLetterOrDigit(e)) throw new NotSupportedException(); // \p, \k, back-references …
                    return Literal(e);
            }
        }

        // Small classes of plain characters ([xｘ], [、 ]) are exact; anything else is unknown.
        private Info ParseClass()
        {
            pos++;
            bool negated = pos < text.Length && text[pos] == '^';
            if (negated) pos++;
            var chars = new HashSet<string>(StringComparer.Ordinal);
            bool simple = !negated;
            bool first = true;
            while (pos < text.Length && (text[pos] != ']' || first))
            {
                first = false;
                char c = text[pos];
                if (c == '\\')
                {
                    if (pos + 1 >= text.Length) throw new NotSupportedException();
                    char e = text[pos + 1];
                    if (e == 'u')
                    {
                        if (pos + 6 > text.Length) throw new NotSupportedException();
                        c = (char)Convert.ToInt32(text.Substring(pos + 2, 4), 16);
                        pos += 6;
                    }
                    else
                    {
                        pos += 2;
                        if (char.IsLetterOrDigit(e)) { simple = false; c = '\0'; }
                        else c = e;
                    }
                }
                else pos++;
                if (pos < text.Length - 1 && text[pos] == '-' && text[pos + 1] != ']')
                {
                    simple = false; // a range
                    pos++;
                    if (text[pos] == '\\') pos += text[pos + 1] == 'u' ? 6 : 2;
                    else pos++;
                    continue;
                }
                if (c != '\0') chars.Add((ignoreCase ? Fold(c) : c).ToString());
            }
            if (pos >= text.Length) throw new NotSupportedException();
            pos++; // ']'
            return simple && chars.Count > 0 && chars.Count <= 8 ? new Info(chars, null) : Info.Unknown;
        }
    }
}
