/*
 * Pairs a case-insensitive pattern with its replacement template; Dictionary matches own entries
 * to their places by the pattern's text.
 */
namespace CardTranslator.Engine;

internal static partial class Dictionary
{
    /// <summary>An abbreviation, contraction or whitespace run and its expansion.</summary>
    public sealed class Contraction
    {
        public readonly Pattern pattern;
        public readonly ReplacementTemplate dest;

        public Contraction(string source, string dest) : this(source, new ReplacementTemplate(dest)) { }

        internal Contraction(string source, ReplacementTemplate dest)
        {
            // The source gets no added word boundaries, unlike Word.partial, so it must carry any
            // it needs.
            pattern = new Pattern(source, ignoreCase: true);
            this.dest = dest;
        }
    }
}
