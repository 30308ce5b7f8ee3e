namespace CardTranslator.Engine;

/// <summary>Finds the leftmost match of a card-name pattern by other means than its expression, groups name and rest placed in the whole input.</summary>
internal interface ICardNameMatcher
{
    /// <summary>The match in <paramref name="input"/> from <paramref name="start"/> on, taken as a text of its own, or null; the text must hold no line feed.</summary>
    PatternMatch? Match(TranslationContext work, string input, int start = 0);
}
