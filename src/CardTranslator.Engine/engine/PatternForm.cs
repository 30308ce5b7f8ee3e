namespace CardTranslator.Engine;

/// <summary>
/// An expression that a list writes around each entry's key: the pattern's text is the two ends
/// with the key between them, so that the text is made only when a pattern needs it.
/// </summary>
internal sealed class PatternForm(string prefix, string suffix)
{
    public readonly string prefix = prefix;
    public readonly string suffix = suffix;
}
