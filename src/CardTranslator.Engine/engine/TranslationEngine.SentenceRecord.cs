namespace CardTranslator.Engine;

public static partial class TranslationEngine
{
    /// <summary>
    /// The five parts of an analysed clause. In clause mode: the Japanese subject, the chosen verb
    /// form and the Japanese rendering of everything after the verb (complement and prep are
    /// working fields, empty on return). In target mode: the English description of a target,
    /// the split word with what moved before it, and the English text after it.
    /// </summary>
    internal sealed class Sentence
    {
        public string subject = "";
        public string predicate = "";
        public string complement = "";
        public string prep = "";
        public string modifier = "";

        /// <summary>Clause mode: the verb whose rendering is the predicate, if one was found.</summary>
        public Dictionary.Verb? verb;
    }
}
