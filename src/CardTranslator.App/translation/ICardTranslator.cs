using CardTranslator.Engine;

namespace CardTranslator.App.Translation;

/// <summary>Turns one card's English text into marked-up Japanese.</summary>
public interface ICardTranslator
{
    string TranslateSingleCard(string? source_text, bool show_source);

    /// <summary>The same in the form <paramref name="style"/> (the house form unless the translator knows the other).</summary>
    string TranslateSingleCard(string? source_text, bool show_source, TranslationStyle style) => TranslateSingleCard(source_text, show_source);
}
