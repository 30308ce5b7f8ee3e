namespace CardTranslator.App.Translation;

/// <summary>Turns one card's English text into marked-up Japanese.</summary>
public interface ICardTranslator
{
    string TranslateSingleCard(string? source_text, bool show_source);
}
