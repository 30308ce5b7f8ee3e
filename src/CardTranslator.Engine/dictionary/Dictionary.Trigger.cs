namespace CardTranslator.Engine;

internal static partial class Dictionary
{
    /// <summary>A word that opens a condition, trigger or permission clause; matches only at the start.</summary>
    public sealed class Trigger
    {
        public readonly Pattern pattern;
        public readonly string dest;

        public Trigger(string source, string dest)
        {
            pattern = new Pattern("^(?<match>" + source + ")\\b(?<right>.*)$", ignoreCase: true);
            this.dest = dest;
        }
    }
}
