namespace CardTranslator.Engine;

public static partial class TranslationEngine
{
    private const int IDIOM_APPLICATIONS = 3;

    // Every word rendering removes its key, so the word pass ends; this bound only protects
    // against a data entry that breaks that rule.
    private const int MAX_WORD_APPLICATIONS = 1000;

    private static readonly ReplacementTemplate counter_ko = new("$1個");

    /// <summary>Expands contractions and abbreviations and collapses runs of white space.</summary>
    internal static string ReplaceContraction(TranslationContext context, string source)
        => Pass(context, source, Dictionary.contraction_pass, DictionaryIndex.contractions, static (c, e, t) => e.pattern.Replace(c, t, e.dest), 1);

    /// <summary>Rewrites a paragraph before it is cut into sentences: coordinations, tokens, shielded names.</summary>
    internal static string Preprocess(TranslationContext context, string source)
        => Pass(context, source, Dictionary.preprocess_pass, DictionaryIndex.preprocess, ApplyIdiom, 1);

    /// <summary>Replaces multi-word expressions; an entry is applied up to three times in a row.</summary>
    internal static string TranslateIdiom(TranslationContext context, string source)
        => Pass(context, source, Dictionary.idiom_pass, DictionaryIndex.idioms, ApplyIdiom, IDIOM_APPLICATIONS);

    internal static string TranslateIdiom(TranslationContext context, string source, Dictionary.Idiom[] list)
        => Pass(context, source, list, PatternSet.Unindexed(list.Length), ApplyIdiom, IDIOM_APPLICATIONS);

    /// <summary>Replaces the remaining known words; an entry is applied until its key no longer matches.</summary>
    internal static string TranslateWord(TranslationContext context, string source)
        => Pass(context, source, Dictionary.word_pass, DictionaryIndex.words, static (c, e, t) => e.partial.Replace(c, t, e.dest), MAX_WORD_APPLICATIONS);

    internal static string TranslateWord(TranslationContext context, string source, Dictionary.Word[] list)
        => Pass(context, source, list, PatternSet.Unindexed(list.Length), static (c, e, t) => e.partial.Replace(c, t, e.dest), MAX_WORD_APPLICATIONS);

    /// <summary>Attaches counters to numbers: 2 カード becomes 2枚のカード, クリーチャー 2。 becomes クリーチャー2体。</summary>
    internal static string TranslateUnit(TranslationContext context, string source)
    {
        string text = source.Trim();
        if (text.Length == 0) return "";
        var units = Dictionary.unit_pass;
        text = Sweep(context, text, units, DictionaryIndex.units_before, static (c, u, t) => u.pattern1.Replace(c, t, u.dest1), 1);
        text = Sweep(context, text, units, DictionaryIndex.units_at_start, static (c, u, t) => u.pattern2.Replace(c, t, u.dest1), 1);
        text = Sweep(context, text, units, DictionaryIndex.units_after, static (c, u, t) => u.pattern3.Replace(c, t, u.dest2), 1);
        text = regex_replace_unit.Replace(context, text, counter_ko);
        return context.Official ? PrintedCounts(context, text) : text;
    }

    /// <summary>Back to half width, then the final clean-ups of spacing, particles and punctuation.</summary>
    internal static string PostProcess(TranslationContext context, string source)
        => Pass(context, PublicLibrary.ToHankaku(source), Dictionary.postprocess_pass, DictionaryIndex.postprocess,
            static (c, e, t) => e.postprocess.Replace(c, t, e.dest), 1);

    // The frame every pass shares: trim, give "" for a blank text, then walk the list.
    private static string Pass<T>(TranslationContext context, string source, T[] list, PatternSet index, Func<TranslationContext, T, string, string> apply, int applications)
    {
        string text = source.Trim();
        if (text.Length == 0) return "";
        return Sweep(context, text, list, index, apply, applications);
    }

    /// <summary>
    /// Walks the list in order; each entry is applied (replacing every match at once) as often as
    /// <paramref name="applications"/> allows while it still matches. An application that matches
    /// nothing returns the very same string, which ends that entry's turn.
    /// </summary>
    private static string Sweep<T>(TranslationContext context, string text, T[] list, PatternSet index, Func<TranslationContext, T, string, string> apply, int applications)
    {
        using var scan = index.Start(context, text, follows_changes: true);
        while (scan.Next(text, out int i))
        {
            for (int n = 0; n < applications; n++)
            {
                string next = apply(context, list[i], text);
                if (ReferenceEquals(next, text)) break;
                text = next;
                scan.Retarget(text);
            }
        }
        return text;
    }

    private static string ApplyIdiom(TranslationContext context, Dictionary.Idiom entry, string text)
        => entry.dest_function is { } function ? entry.pattern.Replace(context, text, function) : entry.pattern.Replace(context, text, entry.dest!);
}
