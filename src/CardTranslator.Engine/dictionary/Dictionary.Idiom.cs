using System.Text.RegularExpressions;

namespace CardTranslator.Engine;

internal static partial class Dictionary
{
    /// <summary>
    /// A multi-word expression and what replaces it: either a replacement text or a replacement
    /// function that translates parts of the match on the spot. Exactly one of the two is set.
    /// </summary>
    public sealed class Idiom
    {
        public readonly Pattern pattern;
        public readonly ReplacementTemplate? dest;
        public readonly ReplacementFunction? dest_function;

        public Idiom(string source, string dest) : this(source, new ReplacementTemplate(dest)) { }

        internal Idiom(string source, ReplacementTemplate dest)
        {
            pattern = new Pattern(source, ignoreCase: true);
            this.dest = dest;
        }

        internal Idiom(Pattern pattern, ReplacementTemplate dest)
        {
            this.pattern = pattern;
            this.dest = dest;
        }

        internal Idiom(string source, ReplacementFunction dest)
        {
            pattern = new Pattern(source, ignoreCase: true);
            dest_function = dest;
        }
    }
}
