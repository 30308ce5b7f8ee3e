namespace CardTranslator.Engine;

internal static partial class Dictionary
{
    /// <summary>A single word (or short pattern) and its rendering.</summary>
    public sealed class Word
    {
        // An entry serves one of the two passes, so each pattern is made when its pass first asks.
        private Pattern? partial_pattern, postprocess_pattern;

        /// <summary>The key between word boundaries, for the word pass.</summary>
        public Pattern partial => partial_pattern ?? Publish(ref partial_pattern, new Pattern(between_word_boundaries, source, ignoreCase: true));

        private static readonly PatternForm between_word_boundaries = new("\\b", "\\b");

        /// <summary>The key as it stands, for the postprocess pass.</summary>
        public Pattern postprocess => postprocess_pattern ?? Publish(ref postprocess_pattern, new Pattern(source, ignoreCase: true));

        public readonly string source;
        public readonly ReplacementTemplate dest;

        public Word(string source, string dest) : this(source, new ReplacementTemplate(dest)) { }

        internal Word(string source, ReplacementTemplate dest)
        {
            this.source = source;
            this.dest = dest;
        }

        // Threads that ask at once all get the pattern that was stored first.
        private static Pattern Publish(ref Pattern? field, Pattern made)
            => Interlocked.CompareExchange(ref field, made, null) ?? made;
    }
}
