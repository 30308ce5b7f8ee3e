namespace CardTranslator.Engine;

internal static partial class Dictionary
{
    /// <summary>A verb or verb phrase with its five Japanese renderings, chosen by the clause's modality.</summary>
    public sealed class Verb
    {
        public readonly Pattern pattern;
        public string dest_regular => Renderings[0];
        public string dest_may => Renderings[1];
        public string dest_can => Renderings[2];
        public string dest_cant => Renderings[3];
        public string dest_dont => Renderings[4];

        // The five renderings in the order above, decoded from the data file's fields when one is
        // first read: only the verbs a text holds are ever read.
        private string[]? renderings;
        private readonly FieldText written;
        private string[] Renderings => renderings ?? Decode();

        // The line had the verb list's six fields, so its last five hold no tab.
        private string[] Decode()
        {
            var decoded = written.Decode().Split('\t');
            return Interlocked.CompareExchange(ref renderings, decoded, null) ?? decoded;
        }

        /// <summary>
        /// The joining form (連用形) of the plain rendering, as a chain of actions ends all but its
        /// last (捨て、その後…); null where the entry gives none and it is worked out from the plain
        /// and "may" renderings (see TranslationEngine.JoiningForm); NO_JOINING for a verb whose
        /// sentence the printed cards end before the next action (追放する。その後…).
        /// </summary>
        public readonly string? dest_joining;

        /// <summary>The dest_joining of a verb that never chains into the next action.</summary>
        public const string NO_JOINING = "-";

        public Verb(string source, string dest_regular, string dest_may, string dest_can, string dest_cant, string dest_dont,
            string? dest_joining = null)
        {
            this.dest_joining = string.IsNullOrEmpty(dest_joining) ? null : dest_joining;
            pattern = LeftMatchRight(source);
            renderings = [dest_regular, dest_may, dest_can, dest_cant, dest_dont];
        }

        /// <summary>A verb whose five renderings are <paramref name="renderings"/>, tabs between them.</summary>
        internal Verb(string source, FieldText renderings)
        {
            pattern = LeftMatchRight(source);
            written = renderings;
        }
    }

    /// <summary>The key as a whole word (or phrase) anywhere in a text, with the text before and after it.</summary>
    internal static Pattern LeftMatchRight(string source) => new(left_match_right, source, ignoreCase: true);

    private static readonly PatternForm left_match_right = new("^(?<left>.*?)\\b(?<match>", ")\\b(?<right>.*)$");
}
