using System.Text;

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
    public TranslationContext(bool optimized, EntryTrace? trace = null)
    {
        Optimized = optimized;
        Trace = trace;
    }

    /// <summary>Whether the shortcuts are taken (see the constructor).</summary>
    public bool Optimized { get; }

    /// <summary>The trace told of what the translations of this context do, or null.</summary>
    public EntryTrace? Trace { get; }

    /// <summary>How many lines translated with this context reached a limit (see <see cref="TranslationEngine.LinesCutShort"/>).</summary>
    public int LinesCutShort => allowance.LinesCutShort;

    /// <summary>Translates one card (see <see cref="TranslationEngine.TranslateSingleCard(string?, bool)"/>) with this context.</summary>
    public string TranslateSingleCard(string? source_text, bool show_source)
        => TranslationEngine.TranslateSingleCard(this, source_text, show_source);

    // The driver's output buffer, emptied for every card and never shrunk.
    internal readonly StringBuilder dest_builder = new(512);

    /// <summary>Number of the next target note of the current card.</summary>
    internal int target_id = 1;

    /// <summary>Depth of the translator's recursion (see TranslationEngine.Nesting).</summary>
    internal int depth;

    internal readonly WorkAllowance allowance = new();

    // Card-name verdicts of the card being translated (fast form).
    internal Dictionary<string, TranslationEngine.NameVerdict>? name_verdicts;

    // Literal presence of the text a list index looks at: literals marked with the current stamp.
    internal int[]? seen_literals;
    internal int seen_stamp;

    // Work space of the one-pass card-name matcher, grown as needed.
    internal int[]? next_context, run_end, next_comma;

    // The folded form of the text folded last: a pass checks one text against a list's index and
    // then against hundreds of patterns in a row.
    internal string? folded_source, folded_text;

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
