namespace CardTranslator.Engine;

internal static partial class Dictionary
{
    /// <summary>
    /// An entry of the project's own list of rewrites: a pattern, its replacement and the place
    /// where it runs. Most bring older or variant wording of rules text into the wording the other
    /// lists handle and run on each line before it is translated; others stand in the pass of
    /// another list of key-and-replacement entries (contractions, preprocess, idioms, words,
    /// final clean-ups), just before one of its entries, where a more specific form has to be
    /// seen before a general one, or where a wording the lists lack is needed. Verbs, preps,
    /// triggers and units have own lists of their own (<see cref="Placed{T}"/>).
    /// </summary>
    public sealed class Rewrite
    {
        /// <summary>Runs on each line after the contractions, before card names are found.</summary>
        public const string BEFORE_CARD_NAMES = "DetectCardName";

        /// <summary>Runs on each line after card names are found, before it is translated.</summary>
        public const string BEFORE_TRANSLATION = "TranslateParagraph";

        /// <summary>Not a rewrite: a candidate card name that the pattern matches is no card name.</summary>
        public const string NOT_A_CARD_NAME = "NotCardName";

        /// <summary>
        /// Not a rewrite: a candidate card name that the pattern matches is a name even though it
        /// holds a rules word (a word of the word or prep lists, or of the rules-word exclusion).
        /// </summary>
        public const string A_CARD_NAME = "CardName";

        /// <summary>The lists in whose passes an entry may stand, before an entry named by its key.</summary>
        public static readonly string[] HostLists = ["contraction_list", "preprocess_list", "idiom_list", "word_list", "postprocess_list"];

        public readonly Pattern pattern;
        public readonly ReplacementTemplate dest;

        /// <summary>Where it runs, as written: a stage, or a host list and the key of the entry it precedes.</summary>
        public readonly string runs_before;

        /// <summary>The host list, or null for an entry that runs on whole lines.</summary>
        public readonly string? host;

        /// <summary>The key of the host list's entry that this one runs just before.</summary>
        public readonly string? anchor;

        public Rewrite(string source, string dest, string runs_before) : this(source, FieldText.Of(dest), runs_before) { }

        internal Rewrite(string source, FieldText dest, string runs_before)
        {
            pattern = new Pattern(source, ignoreCase: true);
            this.dest = new ReplacementTemplate(dest);
            this.runs_before = runs_before;
            if (runs_before is BEFORE_CARD_NAMES or BEFORE_TRANSLATION) return;
            if (runs_before is NOT_A_CARD_NAME or A_CARD_NAME)
            {
                if (!dest.IsEmpty)
                    throw new ArgumentException($"an entry that runs as {runs_before} judges card names and rewrites nothing; its dest must be empty");
                return;
            }
            int space = runs_before.IndexOf(' ');
            var list = space < 0 ? runs_before.AsSpan() : runs_before.AsSpan(0, space);
            int host_list = HostLists.Length - 1;
            while (host_list >= 0 && !list.SequenceEqual(HostLists[host_list])) host_list--;
            if (space < 0 || host_list < 0 || space == runs_before.Length - 1)
                throw new ArgumentException(
                    $"runs_before must be {BEFORE_CARD_NAMES}, {BEFORE_TRANSLATION}, {NOT_A_CARD_NAME}, {A_CARD_NAME}, or a list ({string.Join(", ", HostLists)}) and the key of one of its entries, not \"{runs_before}\"");
            host = HostLists[host_list];
            anchor = runs_before[(space + 1)..];
        }

        private Idiom? idiom;
        private Word? word;
        private Contraction? contraction;

        /// <summary>The entry as the idiom or preprocess pass runs it (its pattern is this one's).</summary>
        internal Idiom AsIdiom() => idiom ??= new Idiom(pattern, dest);

        /// <summary>
        /// The entry as the word pass runs it (its key between word boundaries, like any word)
        /// or the postprocess pass (its key as it stands).
        /// </summary>
        internal Word AsWord() => word ??= new Word(pattern.ToString(), dest.Text);

        /// <summary>The entry as the contraction pass runs it.</summary>
        internal Contraction AsContraction() => contraction ??= new Contraction(pattern.ToString(), dest.Text);
    }
}
