namespace CardTranslator.Engine;

/// <summary>
/// Turns one card's English rules text into Japanese rules text with colour and size mark-up.
/// <para>
/// The engine's operations are static and take the state of the translation under way, a
/// <see cref="TranslationContext"/>, as their first argument; the forms without one are doors that
/// make a context for the call. The dictionary, the patterns and the list indexes are shared and
/// never change once built, so translations with different contexts run side by side.
/// </para>
/// </summary>
public static partial class TranslationEngine
{
    /// <summary>
    /// Builds the tables made of other fields of the engine (patterns, above all). C# runs the
    /// field initializers of all the files of a partial class, in the order the files are
    /// compiled, and only then the static constructor, so a table built here always finds its
    /// patterns, whatever the files are called. A field initializer must never read another field
    /// of the engine that is not a constant; a table that needs one is built here.
    /// </summary>
    static TranslationEngine()
    {
        regex_list_detect_cardname =
        [
            name_before_verb, name_between_context_and_verb, name_after_context,
            name_to_comma_before_verb, name_to_comma_between_context_and_verb, name_to_comma_after_context,
            name_to_apostrophe_before_verb, name_to_apostrophe_between_context_and_verb, name_to_apostrophe_after_context,
        ];
        card_name_exclusions = [name_holds_symbol, name_ends_possessive_or_comma, name_starts_apostrophe_or_comma, name_is_rules_phrase, name_holds_rules_word, name_starts_with_to, name_ends_goat_ox];
        adverbs = Adverbs();
        rounding_notes = RoundingNotes();
        target_kinds = TargetKinds();
    }

    /// <summary>
    /// Translates one card, which may span several lines, into Japanese rules text with
    /// <c>&lt;color&gt;</c> and <c>&lt;size&gt;</c> mark-up, with the shortcuts on. With
    /// <paramref name="show_source"/> each English line stands above its translation in dark red;
    /// otherwise translations are separated by empty lines. Lines end with CR LF.
    /// </summary>
    public static string TranslateSingleCard(string? source_text, bool show_source)
    {
        var context = TranslationContext.Borrow();
        try
        {
            return TranslateSingleCard(context, source_text, show_source);
        }
        finally
        {
            TranslationContext.Return(context);
        }
    }

    /// <summary>Translates one sentence (see the form with a context) with a context of its own.</summary>
    public static string TranslateSentence(string sentence) => TranslateSentence(new TranslationContext(), sentence);

    /// <summary>Renders one clause (see the form with a context) with a context of its own.</summary>
    public static string TranslatePhrase(string source, bool is_triggered_ability, bool is_negative)
        => TranslatePhrase(new TranslationContext(), source, is_triggered_ability, is_negative);

    // Whole-text alternation of every word and prep key; built by the driver on first use.
    private static volatile Pattern? ng_name;

    internal static Pattern? regex_ng_name => ng_name;

    // Built at most once: a thread that loses the race to publish it uses the winner's.
    internal static Pattern CardNameExclusion()
    {
        if (ng_name is { } built) return built;
        Interlocked.CompareExchange(ref ng_name, BuildCardNameExclusion(), null);
        return ng_name!;
    }
}
