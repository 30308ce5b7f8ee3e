using System.Text;

namespace CardTranslator.Engine;

/// <summary>
/// Turns one card's English rules text into Japanese rules text with colour and size mark-up.
/// <para>
/// Static and unlocked. What one translation changes (the output buffer, the target counter, the
/// nesting depth, the work allowance, the choice of form) belongs to the calling thread, so
/// translations on different threads run side by side; on one thread they run one at a time.
/// The dictionary, the patterns and the list indexes are shared and never change once built.
/// </para>
/// </summary>
public static partial class TranslationEngine
{
    // The driver's output buffer, one per thread, emptied for every card and never shrunk.
    [ThreadStatic] private static StringBuilder? dest_builder_of_thread;

    private static StringBuilder dest_builder => dest_builder_of_thread ??= new StringBuilder(512);

    // Number of the next target note of the current card, less one: zero, as a new thread finds
    // it, stands for note 1.
    [ThreadStatic] private static int target_offset;

    /// <summary>Number of the next target note of the current card on this thread.</summary>
    internal static int target_id
    {
        get => target_offset + 1;
        set => target_offset = value - 1;
    }

    /// <summary>
    /// Whether the engine takes its shortcuts (literal pre-checks, plain searches for
    /// left-match-right patterns) in translations on the calling thread. Off, every pattern runs
    /// exactly as written: the reference form the shortcuts are checked against. Both give the
    /// same output. Every thread starts with the shortcuts on.
    /// </summary>
    public static bool Optimized
    {
        get => Pattern.Optimized;
        set => Pattern.Optimized = value;
    }

    // Whole-text alternation of every word and prep key; built by the driver on first use.
    private static volatile Pattern? ng_name;

    internal static Pattern? regex_ng_name => ng_name;

    // Built at most once: a thread that loses the race to publish it uses the winner's.
    private static Pattern CardNameExclusion()
    {
        if (ng_name is { } built) return built;
        Interlocked.CompareExchange(ref ng_name, BuildCardNameExclusion(), null);
        return ng_name!;
    }
}
