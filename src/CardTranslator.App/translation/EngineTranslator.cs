/*
 * Passes each card straight to the static TranslationEngine and keeps no state between calls.
 */
using CardTranslator.Engine;

namespace CardTranslator.App.Translation;

/// <summary>The translation engine of this app.</summary>
public sealed class EngineTranslator : ICardTranslator
{
    public string TranslateSingleCard(string? source_text, bool show_source) =>
        TranslationEngine.TranslateSingleCard(source_text, show_source);

    /// <summary>
    /// Without this overload the interface's default body would run and drop the style.
    /// </summary>
    public string TranslateSingleCard(string? source_text, bool show_source, TranslationStyle style) =>
        TranslationEngine.TranslateSingleCard(source_text, show_source, style);
}
