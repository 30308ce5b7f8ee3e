namespace CardTranslator.Engine;

internal static partial class Dictionary
{
    /// <summary>A prepositional or modifying phrase; its rendering follows the phrase's object.</summary>
    public sealed class Prep
    {
        public readonly Pattern pattern;
        public readonly string source;
        public string dest => decoded ?? FieldText.Keep(ref decoded, written);

        // The rendering, decoded from the data file's field when first read.
        private string? decoded;
        private readonly FieldText written;
        /// <summary>True when the phrase may stay inside a target description.</summary>
        public readonly bool can_be_target;

        public Prep(string source, string dest, bool can_be_target) : this(source, FieldText.Of(dest), can_be_target) { }

        internal Prep(string source, FieldText dest, bool can_be_target)
        {
            pattern = LeftMatchRight(source);
            this.source = source;
            written = dest;
            this.can_be_target = can_be_target;
        }
    }
}
