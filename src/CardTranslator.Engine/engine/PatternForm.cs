namespace CardTranslator.Engine;

/// <summary>
/// An expression that a list writes around each entry's key: the pattern's text is the two ends
/// with the key between them, so that the text is made only when a pattern needs it.
/// </summary>
/// <param name="around">
/// What the ends ask of the text next to the key, where a match puts it: false when no match
/// can put the key at that place. Checked at each place a key that is plain text stands, before
/// the expression runs (see <see cref="Pattern"/>); it must hold wherever a match puts the key.
/// </param>
internal sealed class PatternForm(string prefix, string suffix, PatternForm.AroundKey? around = null)
{
    public readonly string prefix = prefix;
    public readonly string suffix = suffix;
    public readonly AroundKey? around = around;

    /// <summary>Whether a match may put the key at <paramref name="start"/> to <paramref name="end"/> of <paramref name="text"/> (folded when the pattern ignores case).</summary>
    internal delegate bool AroundKey(ReadOnlySpan<char> text, int start, int end);
}
