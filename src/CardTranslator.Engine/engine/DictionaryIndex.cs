namespace CardTranslator.Engine;

/// <summary>
/// The pattern sets of the dictionary's lists. They are built on one worker thread once a second
/// card is translated (a lone card is done sooner without them), so that no translation waits for
/// them; until they are ready a pass walks its whole list (each pattern still checks its own
/// literals, which the embedded snapshot holds), with the same result.
/// </summary>
internal static class DictionaryIndex
{
    private sealed record Sets(
        PatternSet verbs, PatternSet preps, PatternSet non_target_preps, PatternSet triggers, PatternSet contractions,
        PatternSet preprocess, PatternSet idioms, PatternSet words, PatternSet postprocess,
        PatternSet units_before, PatternSet units_at_start, PatternSet units_after);

    private static readonly Sets unindexed = new(
        PatternSet.Unindexed(Dictionary.verb_pass.Length), PatternSet.Unindexed(Dictionary.prep_pass.Length),
        PatternSet.Unindexed(Dictionary.prep_pass.Length, CanBeTarget),
        PatternSet.Unindexed(Dictionary.trigger_pass.Length), PatternSet.Unindexed(Dictionary.contraction_pass.Length),
        PatternSet.Unindexed(Dictionary.preprocess_pass.Length), PatternSet.Unindexed(Dictionary.idiom_pass.Length), PatternSet.Unindexed(Dictionary.word_pass.Length),
        PatternSet.Unindexed(Dictionary.postprocess_pass.Length), PatternSet.Unindexed(Dictionary.unit_pass.Length),
        PatternSet.Unindexed(Dictionary.unit_pass.Length), PatternSet.Unindexed(Dictionary.unit_pass.Length));

    private static volatile Sets? ready;
    private static int started;

    private static Sets Current
    {
        get
        {
            return ready ?? unindexed;
        }
    }

    /// <summary>Starts building the sets, once, on a worker thread.</summary>
    public static void Prepare()
    {
        if (Interlocked.Exchange(ref started, 1) == 0) Task.Run(() => ready = Build());
    }

    private static int cards_started;

    /// <summary>Counts a card begun; the second of the process starts building the sets.</summary>
    public static void CardStarted()
    {
        if (ready is null && Volatile.Read(ref started) == 0 && Interlocked.Increment(ref cards_started) >= 2) Prepare();
    }

    /// <summary>Waits until the sets are built (benchmarks and tests that want the indexed path).</summary>
    internal static void WaitUntilReady()
    {
        Prepare();
        SpinWait.SpinUntil(() => ready is not null);
    }

    private static bool CanBeTarget(int prep) => Dictionary.prep_pass[prep].can_be_target;

    private static PatternSet Of<T>(T[] list, Func<T, Pattern> pattern, LiteralIndex.Cache shared)
        => new(list.Select(pattern).ToArray(), shared);

    private static Sets Build()
    {
        // Without a snapshot the literals are worked out here first, from the lists the first
        // translation needs last, so that it finds most of them worked out already.
        if (!LiteralSnapshot.Present)
            foreach (var pattern in AllPatterns().Reverse()) _ = pattern.Required;
        return BuildSets();
    }

    internal static IEnumerable<Pattern> AllPatterns()
    {
        foreach (var e in Dictionary.contraction_pass) yield return e.pattern;
        foreach (var e in Dictionary.current_wording_list) yield return e.pattern;
        foreach (var e in Dictionary.preprocess_pass) yield return e.pattern;
        foreach (var e in Dictionary.idiom_pass) yield return e.pattern;
        foreach (var e in Dictionary.trigger_pass) yield return e.pattern;
        foreach (var e in Dictionary.verb_pass) yield return e.pattern;
        foreach (var e in Dictionary.prep_pass) yield return e.pattern;
        foreach (var e in Dictionary.word_pass) yield return e.partial;
        foreach (var e in Dictionary.unit_pass) { yield return e.pattern1; yield return e.pattern2; yield return e.pattern3; }
        foreach (var e in Dictionary.postprocess_pass) yield return e.postprocess;
    }

    // Lists whose literals are the same (the counters' first two patterns, for one) share one index.
    private static Sets BuildSets()
    {
        var shared = new LiteralIndex.Cache();
        return new(
            Of(Dictionary.verb_pass, e => e.pattern, shared), Of(Dictionary.prep_pass, e => e.pattern, shared),
            new PatternSet(Dictionary.prep_pass.Select(e => e.pattern).ToArray(), shared, CanBeTarget),
            Of(Dictionary.trigger_pass, e => e.pattern, shared), Of(Dictionary.contraction_pass, e => e.pattern, shared),
            Of(Dictionary.preprocess_pass, e => e.pattern, shared), Of(Dictionary.idiom_pass, e => e.pattern, shared),
            Of(Dictionary.word_pass, e => e.partial, shared), Of(Dictionary.postprocess_pass, e => e.postprocess, shared),
            Of(Dictionary.unit_pass, e => e.pattern1, shared), Of(Dictionary.unit_pass, e => e.pattern2, shared),
            Of(Dictionary.unit_pass, e => e.pattern3, shared));
    }

    public static PatternSet verbs => Current.verbs;
    public static PatternSet preps => Current.preps;
    /// <summary>The preps that cannot stay inside a target description.</summary>
    public static PatternSet non_target_preps => Current.non_target_preps;
    public static PatternSet triggers => Current.triggers;
    public static PatternSet contractions => Current.contractions;
    public static PatternSet preprocess => Current.preprocess;
    public static PatternSet idioms => Current.idioms;
    public static PatternSet words => Current.words;
    public static PatternSet postprocess => Current.postprocess;
    public static PatternSet units_before => Current.units_before;
    public static PatternSet units_at_start => Current.units_at_start;
    public static PatternSet units_after => Current.units_after;
}
