using System.Text;
using System.Text.RegularExpressions;

namespace CardTranslator.Engine;

/// <summary>
/// Everything one translation changes: the output buffer, the target counter, the depth of the
/// translator's recursion, the work allowance of the line at hand, the remembered card-name
/// verdicts, the scratch space of the shortcuts, the choice of form and the trace. The engine's
/// operations take it as their first argument and hand it on; the dictionary, the patterns and
/// the list indexes they read are shared and never change once built.
/// <para>
/// A context translates one card at a time: make one per card, or keep one per thread and reuse
/// it (each card starts afresh). Contexts on different threads never meet, so translations run
/// side by side.
/// </para>
/// </summary>
public sealed class TranslationContext
{
    /// <summary>A context of the fast form, without a trace.</summary>
    public TranslationContext() : this(optimized: true) { }

    /// <param name="optimized">
    /// Whether the engine takes its shortcuts (literal pre-checks, list indexes, plain searches for
    /// left-match-right patterns, one-pass matchers, remembered card-name verdicts). Off, every
    /// pattern runs exactly as written: the reference form the shortcuts are checked against. Both
    /// give the same output.
    /// </param>
    /// <param name="trace">Told of every stage, entry and decision of the translations made with this context.</param>
    /// <param name="record_decisions">
    /// Whether the decisions that shape the word order are kept in <see cref="Decisions"/> (a trace
    /// is told of them either way).
    /// </param>
    public TranslationContext(bool optimized, EntryTrace? trace = null, bool record_decisions = false)
    {
        Optimized = optimized;
        Trace = trace;
        recording = record_decisions || trace is not null;
        if (record_decisions) decisions = [];
    }

    /// <summary>Whether the shortcuts are taken (see the constructor).</summary>
    public bool Optimized { get; }

    /// <summary>The form of the translations (the house form unless set).</summary>
    public TranslationStyle Style { get; init; }

    internal bool Official => Style == TranslationStyle.Official;

    // What the printed word order needs to know of the piece just built (official form only):
    // the verb of the last clause rendered and the rendering it ended with, whether that clause had
    // a subject, and the verb a whole sentence ended with (null when something follows it).
    internal Dictionary.Verb? phrase_verb;
    internal string phrase_predicate = "";
    internal bool phrase_has_subject;
    internal Dictionary.Verb? sentence_verb;
    internal string sentence_predicate = "";
    internal string sentence_notes = "";
    internal bool sentence_has_subject;

    // Above zero while the cost of an activated ability is translated.
    internal int cost_depth;

    /// <summary>The trace told of what the translations of this context do, or null.</summary>
    public EntryTrace? Trace { get; }

    /// <summary>
    /// The last stage each line goes through (see <see cref="TranslationEngine.Stages"/>); null, the
    /// default, for the whole pipeline. The card is put together as usual from what the lines
    /// became, so a prefix of the pipeline can be looked at on its own.
    /// </summary>
    /// <exception cref="ArgumentException">No stage has that name.</exception>
    public string? StopAfter
    {
        get => last_stage == TranslationEngine.Stages.Count - 1 ? null : TranslationEngine.Stages[last_stage].Name;
        init
        {
            int index = value is null ? TranslationEngine.Stages.Count - 1 : TranslationEngine.StageIndex(value);
            if (index < 0)
                throw new ArgumentException($"no stage is called \"{value}\"; the stages are {string.Join(", ", TranslationEngine.Stages.Select(s => s.Name))}", nameof(StopAfter));
            last_stage = index;
        }
    }

    /// <summary>
    /// The decisions that shaped the word order of the last card translated, in the order they
    /// were made; empty unless the context was made to record them.
    /// </summary>
    public IReadOnlyList<Decision> Decisions => decisions ?? (IReadOnlyList<Decision>)[];

    /// <summary>How many lines translated with this context reached a limit (see <see cref="TranslationEngine.LinesCutShort"/>).</summary>
    public int LinesCutShort => allowance.LinesCutShort;

    /// <summary>Translates one card (see <see cref="TranslationEngine.TranslateSingleCard(string?, bool)"/>) with this context.</summary>
    public string TranslateSingleCard(string? source_text, bool show_source)
        => TranslationEngine.TranslateSingleCard(this, source_text, show_source);

    internal int last_stage = TranslationEngine.Stages.Count - 1;

    // Whether decisions are made known (to the list, the trace or both); the engine asks before
    // it describes one, so that a context that records none pays nothing for them.
    internal readonly bool recording;
    private readonly List<Decision>? decisions;

    /// <summary>The line of the card being translated, from 1.</summary>
    internal int line_number;

    internal void StartCard()
    {
        target_id = 1;
        line_number = 0;
        decisions?.Clear();
    }

    /// <summary>Makes a decision known; call only when <see cref="recording"/>.</summary>
    internal void Decide(DecisionKind kind, string text, string outcome, string rule)
    {
        var decision = new Decision(kind, line_number, text, outcome, rule);
        decisions?.Add(decision);
        Trace?.Decided(decision);
    }

    // The driver's output buffer, emptied for every card and never shrunk.
    internal readonly StringBuilder dest_builder = new(512);

    /// <summary>Number of the next target note of the current card.</summary>
    internal int target_id = 1;

    /// <summary>Depth of the translator's recursion (see TranslationEngine.Nesting).</summary>
    internal int depth;

    internal readonly WorkAllowance allowance = new();

    // Card-name verdicts of the cards translated so far (fast form).
    internal Dictionary<string, TranslationEngine.NameVerdict>? name_verdicts;

    // Literal presence of the text a list index looks at: literals marked with the current stamp.
    internal int[]? seen_literals;
    internal int seen_stamp;

    // The literals the last few texts were found to hold, by list index.
    internal readonly LiteralPresence presence = new();

    // Space for the walks under way to keep where literals were found (walks nest).
    private readonly Stack<Occurrences> spare_occurrences = new();

    internal Occurrences TakeOccurrences() => spare_occurrences.TryPop(out var free) ? free : new Occurrences();

    internal void ReturnOccurrences(Occurrences occurrences) => spare_occurrences.Push(occurrences);

    // Working buffers of the paragraph and sentence translators, which nest: each takes its own
    // and gives it back when done. One that grew past BIGGEST_SPARE_BUILDER is left to the
    // collector, so that one huge card does not keep its memory; one never given back (a
    // translation that failed) is only one more to make.
    private readonly Stack<StringBuilder> spare_builders = new();
    private const int BIGGEST_SPARE_BUILDER = 8192;

    internal StringBuilder TakeBuilder() => spare_builders.TryPop(out var free) ? free : new StringBuilder(256);

    internal void ReturnBuilder(StringBuilder builder)
    {
        if (builder.Capacity > BIGGEST_SPARE_BUILDER) return;
        builder.Clear();
        spare_builders.Push(builder);
    }

    // Walks over a list that ended, for the next ones (walks nest, so there may be several).
    private readonly Stack<PatternSet.Scan> spare_scans = new();

    internal PatternSet.Scan? TakeScan() => spare_scans.TryPop(out var scan) ? scan : null;

    internal void ReturnScan(PatternSet.Scan scan) => spare_scans.Push(scan);

    // The tables the one-pass card-name matchers made for the last text they looked at.
    internal CardNameText? card_name_text;

    // The folded form of the text folded last: a pass checks one text against a list's index and
    // then against hundreds of patterns in a row.
    internal string? folded_source, folded_text;

    // The character pairs of the text the pre-checks read last.
    internal readonly CharPairs pairs = new();

    /// <summary>
    /// Whether the context runs copies of its own of the shared expressions (see <see cref="RegexCopy"/>):
    /// for a context kept by one of several threads that translate at once, so that they do not
    /// contend for the one runner each expression caches. A context made for one card, or the
    /// only one at work, runs the shared expressions (a copy would cost it a runner of its own).
    /// </summary>
    public bool RunsOwnExpressions { get; init; }

    // The context's own copies of the expressions it runs (see RegexCopy), by slot.
    private Regex?[] regex_copies = [];
    private static int slots_given;
    // Slots past this (expressions made on the fly by the thousand) run the shared expression.
    private const int MOST_COPIES = 1 << 15;

    /// <summary>
    /// This context's copy of <paramref name="shared"/> (the shared one itself unless
    /// <see cref="RunsOwnExpressions"/>); <paramref name="slot"/> is where the
    /// expression's copies are kept, given out the first time any context asks (-1 until then).
    /// </summary>
    internal Regex Own(ref int slot, Regex shared)
    {
        if (!RunsOwnExpressions) return shared;
        int at = Volatile.Read(ref slot);
        if (at < 0) at = GiveSlot(ref slot);
        var copies = regex_copies;
        if ((uint)at < (uint)copies.Length && copies[at] is { } own) return own;
        if (at >= MOST_COPIES) return shared;
        if (at >= copies.Length) Array.Resize(ref regex_copies, Math.Min(MOST_COPIES, Math.Max(at + 1, 2 * copies.Length)));
        return regex_copies[at] = new RegexCopy(shared);
    }

    private static int GiveSlot(ref int slot)
    {
        int given = Interlocked.Increment(ref slots_given) - 1;
        int before = Interlocked.CompareExchange(ref slot, given, -1);
        return before < 0 ? given : before;
    }

    // Contexts the static door lends out, so that a card translated through it allocates no
    // context of its own. A context holds nothing of a card once the card is done.
    private static readonly TranslationContext?[] spare = new TranslationContext?[Math.Max(4, 2 * Environment.ProcessorCount)];

    internal static TranslationContext Borrow()
    {
        for (int i = 0; i < spare.Length; i++)
            if (Interlocked.Exchange(ref spare[i], null) is { } context) return context;
        return new TranslationContext();
    }

    internal static void Return(TranslationContext context)
    {
        for (int i = 0; i < spare.Length; i++)
            if (Interlocked.CompareExchange(ref spare[i], context, null) is null) return;
    }
}
