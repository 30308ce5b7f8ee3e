namespace CardTranslator.Engine;

internal static partial class Dictionary
{
    /// <summary>A single word (or short pattern) and its rendering.</summary>
    public sealed class Word
    {
        /// <summary>The key between word boundaries, for the word pass.</summary>
        public readonly Pattern partial;
        /// <summary>The key as it stands, for the postprocess pass.</summary>
        public readonly Pattern postprocess;
        public readonly string source;
        public readonly ReplacementTemplate dest;

        public Word(string source, string dest)
        {
            partial = new Pattern("\\b" + source + "\\b", ignoreCase: true);
            postprocess = new Pattern(source, ignoreCase: true);
            this.source = source;
            this.dest = new ReplacementTemplate(dest);
        }
    }
}
