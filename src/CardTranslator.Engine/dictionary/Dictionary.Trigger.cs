namespace CardTranslator.Engine;

internal static partial class Dictionary
{
    /// <summary>A word that opens a condition, trigger or permission clause; matches only at the start.</summary>
    public sealed class Trigger
    {
        public readonly Pattern pattern;
        public string dest => decoded ?? FieldText.Keep(ref decoded, written);

        // The rendering, decoded from the data file's field when first read.
        private string? decoded;
        private readonly FieldText written;

        public Trigger(string source, string dest) : this(source, FieldText.Of(dest)) { }

        internal Trigger(string source, FieldText dest)
        {
            pattern = new Pattern("^(?<match>" + source + ")\\b(?<right>.*)$", ignoreCase: true);
            written = dest;
        }
    }
}
