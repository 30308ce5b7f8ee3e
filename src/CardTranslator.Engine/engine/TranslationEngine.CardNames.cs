namespace CardTranslator.Engine;

public static partial class TranslationEngine
{
    /// <summary>
    /// Finds card names by the context they stand in and sets each in 《》 in full-width letters,
    /// which no dictionary pattern matches, so the name passes the later passes untouched.
    /// </summary>
    internal static string DetectCardName(TranslationContext context, string source)
    {
        using var nesting = Nesting.Enter(context);
        if (nesting.TooDeep) return source;
        var m = dash_split.Match(context, source) ?? hyphen_split.Match(context, source);
        if (m is not null)
            return DetectCardName(context, Left(m)) + Mid(m) + DetectCardName(context, Right(m));

        for (int p = 0; p < regex_list_detect_cardname.Length; p++)
        {
            var pattern = regex_list_detect_cardname[p];
            // Candidates are found in the text as it stood when this pattern's turn began; each
            // accepted one is replaced in the whole current text.
            string scan = source;
            for (int from = 0; from < scan.Length;)
            {
                if (p % 3 == 0)
                {
                    long cost = NameSearchCost(scan.AsSpan(from), family: p / 3);
                    if (cost > MAX_CARD_NAME_SEARCH)
                    {
                        // Runs this long hold no name that the expression would find in time.
                        context.allowance.MarkLimited();
                        break;
                    }
                    context.allowance.ChargeUnits(cost);
                }
                // The next search looks at the rest after this name, as a text of its own.
                var found = pattern.MatchWithin(context, scan, from);
                if (found is null) break;
                int rest = found.RestStart;
                if (rest <= from) break; // cannot happen for these patterns; guards the loop
                from = rest;
                source = ReplaceCardName(context, source, found["name"].Trim());
            }
        }
        return source;
    }

    /// <summary>
    /// The work a card-name pattern that finds a name before a verb may do on a text that holds
    /// no name, beyond the one pass its call is charged: a name is tried from every position of a
    /// run of name characters to every later one, so the cost grows with the square of each run.
    /// The first family's names may hold a comma, and each comma of a run starts a second such
    /// walk; the other two families stop their runs at commas (and the third at apostrophes) but
    /// may reach one comma into the next run. Real rules text has short runs and pays little; a
    /// text of thousands of characters without a full stop would keep these patterns busy for
    /// minutes and instead spends its line's allowance at once.
    /// </summary>
    internal static long CardNameSearchCost(string text, int family)
        => NameSearchCost(text, family);

    // The dearest search of a name before a verb on real cards costs about 100,000 units and on
    // the fuzz corpus 400,000; one that would cost more than this is not made (the expression as
    // written would take the better part of a second, its worst case four times the estimate).
    private const long MAX_CARD_NAME_SEARCH = 2_000_000;

    private static long NameSearchCost(ReadOnlySpan<char> text, int family)
    {
        long cost = 0;
        if (family == 0)
        {
            // Runs end at the run ends; a run's commas count, and are part of it.
            while (true)
            {
                int stop = text.IndexOfAny(run_ends);
                var run = stop < 0 ? text : text[..stop];
                long length = run.Length, commas = run.Count(',');
                cost += length * length * (2 + commas) / 4;
                if (stop < 0) return cost;
                text = text[(stop + 1)..];
            }
        }
        // Pieces end at the run ends and at commas (and apostrophes); the run before a piece
        // counts when only a comma or apostrophe lies between them.
        var piece_ends = family == 2 ? piece_ends_at_apostrophes : piece_ends_at_commas;
        long previous = 0;
        while (true)
        {
            int stop = text.IndexOfAny(piece_ends);
            long length = stop < 0 ? text.Length : stop;
            cost += length * (length + previous) / 2;
            if (stop < 0) return cost;
            previous = run_ends.Contains(text[stop]) ? 0 : length;
            text = text[(stop + 1)..];
        }
    }

    // The characters that end runs and pieces, made when a cost is first worked out.
    private static System.Buffers.SearchValues<char> run_ends => NameSearchStops.run_ends;
    private static System.Buffers.SearchValues<char> piece_ends_at_commas => NameSearchStops.at_commas;
    private static System.Buffers.SearchValues<char> piece_ends_at_apostrophes => NameSearchStops.at_apostrophes;

    private static class NameSearchStops
    {
        public static readonly System.Buffers.SearchValues<char> run_ends = System.Buffers.SearchValues.Create(".:\"()\n");
        public static readonly System.Buffers.SearchValues<char> at_commas = System.Buffers.SearchValues.Create(".:\"()\n,");
        public static readonly System.Buffers.SearchValues<char> at_apostrophes = System.Buffers.SearchValues.Create(".:\"()\n,'");
    }

    /// <summary>Quotes every occurrence of <paramref name="card_name"/> unless it fails a check.</summary>
    internal static string ReplaceCardName(TranslationContext context, string source, string card_name)
    {
        var verdict = CardNameVerdict(context, card_name);
        if (!verdict.accepted) return source;
        string quoted = source.Replace(verdict.narrow, "《" + verdict.wide + "》", StringComparison.Ordinal);
        context.Trace?.Changed("card name", source, quoted);
        return quoted;
    }

    internal sealed record NameVerdict(bool accepted, string narrow, string wide, int pattern_calls);

    // The candidates of one card come up again and again (every piece of a line is searched once
    // more), those of different cards often too ("this creature", "enchanted creature"), and
    // whether a candidate is a name depends on nothing but its text and the dictionary, which
    // never changes. The fast form remembers the verdicts its context has reached, up to a bound
    // past which it starts afresh; a verdict taken from memory is charged the work its checks
    // cost, unless that is more than is left, in which case the checks run as in the reference
    // form.
    private const int MAX_REMEMBERED_NAMES = 4096;

    private static NameVerdict CardNameVerdict(TranslationContext context, string card_name)
    {
        if (!context.Optimized) return JudgeCardName(context, card_name);
        var known = context.name_verdicts ??= new Dictionary<string, NameVerdict>(StringComparer.Ordinal);
        if (known.TryGetValue(card_name, out var verdict))
        {
            long units = (long)verdict.pattern_calls * (verdict.narrow.Length + 1);
            if (context.allowance.CanAfford(units))
            {
                context.allowance.ChargeUnits(units);
                return verdict;
            }
            return JudgeCardName(context, card_name);
        }
        verdict = JudgeCardName(context, card_name);
        if (known.Count >= MAX_REMEMBERED_NAMES) known.Clear();
        if (!context.allowance.Spent) known[card_name] = verdict; // a verdict reached with the allowance spent is no verdict
        return verdict;
    }

    private static NameVerdict JudgeCardName(TranslationContext context, string card_name)
    {
        string wide = PublicLibrary.ToZenkaku(card_name);
        // Nothing to shield: no ASCII letter, digit, apostrophe, comma or hyphen.
        if (string.Equals(wide, card_name, StringComparison.Ordinal)) return new(false, card_name, wide, 0);

        string narrow = PublicLibrary.ToHankaku(card_name);
        int calls = 0;
        // A name the own list knows may hold a rules word; the other checks still hold for it.
        bool known = false;
        foreach (var keep in Dictionary.card_names)
        {
            calls++;
            if (keep.pattern.IsMatch(context, narrow))
            {
                known = true;
                break;
            }
        }
        var exclusions = card_name_exclusions;
        for (int i = 0; i < exclusions.Length; i++)
        {
            if (known && exclusions[i] == name_holds_rules_word) continue; // the rules words
            calls++;
            if (exclusions[i].IsMatch(context, narrow)) return new(false, narrow, wide, calls);
        }
        foreach (var exclusion in Dictionary.not_card_names)
        {
            calls++;
            if (exclusion.pattern.IsMatch(context, narrow)) return new(false, narrow, wide, calls);
        }

        // "A, A" is a repetition, not a name.
        var pieces = narrow.Split(',');
        if (pieces.Length >= 2 && string.Equals(pieces[0].Trim(), pieces[1].Trim(), StringComparison.Ordinal))
            return new(false, narrow, wide, calls);

        if (known) return new(true, narrow, wide, calls);
        bool accepted = !CardNameExclusion().IsMatch(context, narrow);
        return new(accepted, narrow, wide, calls + 1);
    }
}
