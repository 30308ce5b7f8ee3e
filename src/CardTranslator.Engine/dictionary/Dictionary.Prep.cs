namespace CardTranslator.Engine;

internal static partial class Dictionary
{
    /// <summary>A prepositional or modifying phrase; its rendering follows the phrase's object.</summary>
    public sealed class Prep
    {
        public readonly Pattern pattern;
        public readonly string source;
        public readonly string dest;
        /// <summary>True when the phrase may stay inside a target description.</summary>
        public readonly bool can_be_target;

        public Prep(string source, string dest, bool can_be_target)
        {
            pattern = LeftMatchRight(source);
            this.source = source;
            this.dest = dest;
            this.can_be_target = can_be_target;
        }
    }
}
