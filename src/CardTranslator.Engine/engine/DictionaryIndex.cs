namespace CardTranslator.Engine;

/// <summary>
/// The pattern sets of the dictionary's lists. They are built on a worker thread the first time
/// any is asked for, so that the first translation does not wait for them; until they are ready
/// a pass walks its whole list (each pattern still checks its own literals), with the same result.
/// </summary>
internal static class DictionaryIndex
{
    private sealed record Sets(
        PatternSet verbs, PatternSet preps, PatternSet triggers, PatternSet contractions,
        PatternSet preprocess, PatternSet idioms, PatternSet words, PatternSet postprocess,
        PatternSet units_before, PatternSet units_at_start, PatternSet units_after);

    private static readonly Sets unindexed = new(
        PatternSet.Unindexed(Dictionary.verb_list.Length), PatternSet.Unindexed(Dictionary.prep_list.Length),
        PatternSet.Unindexed(Dictionary.trigger_list.Length), PatternSet.Unindexed(Dictionary.contraction_list.Length),
        PatternSet.Unindexed(Dictionary.preprocess_pass.Length), PatternSet.Unindexed(Dictionary.idiom_pass.Length), PatternSet.Unindexed(Dictionary.word_pass.Length),
        PatternSet.Unindexed(Dictionary.postprocess_list.Length), PatternSet.Unindexed(Dictionary.unit_list.Length),
        PatternSet.Unindexed(Dictionary.unit_list.Length), PatternSet.Unindexed(Dictionary.unit_list.Length));

    private static volatile Sets? ready;
    private static int started;

    private static Sets Current
    {
        get
        {
            if (ready is { } sets) return sets;
            if (Interlocked.Exchange(ref started, 1) == 0) Task.Run(() => ready = Build());
            return unindexed;
        }
    }

    /// <summary>Waits until the sets are built (benchmarks and tests that want the indexed path).</summary>
    internal static void WaitUntilReady()
    {
        _ = Current;
        SpinWait.SpinUntil(() => ready is not null);
    }

    private static PatternSet Of<T>(T[] list, Func<T, Pattern> pattern) => new(list.Select(pattern).ToArray());

    private static Sets Build() => new(
        Of(Dictionary.verb_list, e => e.pattern), Of(Dictionary.prep_list, e => e.pattern),
        Of(Dictionary.trigger_list, e => e.pattern), Of(Dictionary.contraction_list, e => e.pattern),
        Of(Dictionary.preprocess_pass, e => e.pattern), Of(Dictionary.idiom_pass, e => e.pattern), Of(Dictionary.word_pass, e => e.partial),
        Of(Dictionary.postprocess_list, e => e.postprocess), Of(Dictionary.unit_list, e => e.pattern1),
        Of(Dictionary.unit_list, e => e.pattern2), Of(Dictionary.unit_list, e => e.pattern3));

    public static PatternSet verbs => Current.verbs;
    public static PatternSet preps => Current.preps;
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
