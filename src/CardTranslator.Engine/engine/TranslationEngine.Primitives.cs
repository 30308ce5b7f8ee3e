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
    internal static Dictionary.Verb? FindVerb(TranslationContext context, string text)
    {
        using var scan = DictionaryIndex.verbs.Start(context, text);
        while (scan.Next(text, out int i))
            if (Dictionary.verb_pass[i].pattern.IsMatch(context, text)) return Dictionary.verb_pass[i];
        return null;
    }

    /// <summary>The first prep of the list whose key stands in the text as a whole word, or null.</summary>
    internal static Dictionary.Prep? FindPrep(TranslationContext context, string text)
    {
        using var scan = DictionaryIndex.preps.Start(context, text);
        while (scan.Next(text, out int i))
            if (Dictionary.prep_pass[i].pattern.IsMatch(context, text)) return Dictionary.prep_pass[i];
        return null;
    }

    /// <summary>The first trigger of the list that opens the text, or null.</summary>
    internal static Dictionary.Trigger? FindTrigger(TranslationContext context, string text)
    {
        using var scan = DictionaryIndex.triggers.Start(context, text);
        while (scan.Next(text, out int i))
            if (Dictionary.trigger_pass[i].pattern.IsMatch(context, text)) return Dictionary.trigger_pass[i];
        return null;
    }

    /// <summary>
    /// Depth of the translator's recursion (paragraph pieces, sentences, phrases). Real cards nest
    /// six levels at most, the fuzz corpus thirteen; malformed input (thousands of dashes or
    /// brackets) could nest deep enough to exhaust the stack, and each level handles the whole
    /// rest of its piece again, so past <see cref="MAX_NESTING"/> a piece is left as it is. Each
    /// context counts its own.
    /// </summary>
    private readonly struct Nesting : IDisposable
    {
        private const int MAX_NESTING = 40;
        private readonly TranslationContext context;

        private Nesting(TranslationContext context) => this.context = context;

        public bool TooDeep
        {
            get
            {
                if (context.depth <= MAX_NESTING) return false;
                context.allowance.MarkLimited();
                return true;
            }
        }

        public static Nesting Enter(TranslationContext context)
        {
            context.depth++;
            return new Nesting(context);
        }

        public void Dispose() => context.depth--;
    }
}
