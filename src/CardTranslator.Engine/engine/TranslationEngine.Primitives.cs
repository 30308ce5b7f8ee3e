using System.Text.RegularExpressions;

namespace CardTranslator.Engine;

public static partial class TranslationEngine
{
    private static readonly ReplacementTemplate single_space = new(" ");

    // The left-match-right groups; a group that took no part in the match reads as "".
    private static string Left(PatternMatch m) => m["left"];
    private static string Mid(PatternMatch m) => m["match"];
    private static string Right(PatternMatch m) => m["right"];

    private static bool IsBlank(string text) => string.IsNullOrWhiteSpace(text);

    /// <summary>The first verb of the list whose key stands in the text as a whole word, or null.</summary>
    internal static Dictionary.Verb? FindVerb(string text)
    {
        var scan = DictionaryIndex.verbs.Start(text);
        while (scan.Next(text, out int i))
            if (Dictionary.verb_pass[i].pattern.IsMatch(text)) return Dictionary.verb_pass[i];
        return null;
    }

    /// <summary>The first prep of the list whose key stands in the text as a whole word, or null.</summary>
    internal static Dictionary.Prep? FindPrep(string text)
    {
        var scan = DictionaryIndex.preps.Start(text);
        while (scan.Next(text, out int i))
            if (Dictionary.prep_pass[i].pattern.IsMatch(text)) return Dictionary.prep_pass[i];
        return null;
    }

    /// <summary>The first trigger of the list that opens the text, or null.</summary>
    internal static Dictionary.Trigger? FindTrigger(string text)
    {
        var scan = DictionaryIndex.triggers.Start(text);
        while (scan.Next(text, out int i))
            if (Dictionary.trigger_pass[i].pattern.IsMatch(text)) return Dictionary.trigger_pass[i];
        return null;
    }

    /// <summary>
    /// Depth of the translator's recursion (paragraph pieces, sentences, phrases). Real cards nest
    /// six levels at most, the fuzz corpus thirteen; malformed input (thousands of dashes or
    /// brackets) could nest deep enough to exhaust the stack, and each level handles the whole
    /// rest of its piece again, so past <see cref="MAX_NESTING"/> a piece is left as it is. Each
    /// thread counts its own.
    /// </summary>
    private readonly struct Nesting : IDisposable
    {
        private const int MAX_NESTING = 40;
        [ThreadStatic] private static int depth;

        public bool TooDeep
        {
            get
            {
                if (depth <= MAX_NESTING) return false;
                WorkAllowance.MarkLimited();
                return true;
            }
        }

        public static Nesting Enter()
        {
            depth++;
            return default;
        }

        public void Dispose() => depth--;
    }
}
