namespace CardTranslator.Engine;

public static partial class TranslationEngine
{
    private const int IDIOM_APPLICATIONS = 3;

    // Every word rendering removes its key, so the word pass ends; this bound only protects
    // against a data entry that breaks that rule.
    private const int MAX_WORD_APPLICATIONS = 1000;

    private static readonly ReplacementTemplate counter_ko = new("$1個");

    /// <summary>Expands contractions and abbreviations and collapses runs of white space.</summary>
    internal static string ReplaceContraction(string source)
        => Pass(source, Dictionary.contraction_pass, DictionaryIndex.contractions, (e, t) => e.pattern.Replace(t, e.dest), 1);

    /// <summary>Rewrites a paragraph before it is cut into sentences: coordinations, tokens, shielded names.</summary>
    internal static string Preprocess(string source)
        => Pass(source, Dictionary.preprocess_pass, DictionaryIndex.preprocess, ApplyIdiom, 1);

    /// <summary>Replaces multi-word expressions; an entry is applied up to three times in a row.</summary>
    internal static string TranslateIdiom(string source)
        => Pass(source, Dictionary.idiom_pass, DictionaryIndex.idioms, ApplyIdiom, IDIOM_APPLICATIONS);

    internal static string TranslateIdiom(string source, Dictionary.Idiom[] list)
        => Pass(source, list, PatternSet.Unindexed(list.Length), ApplyIdiom, IDIOM_APPLICATIONS);

    /// <summary>Replaces the remaining known words; an entry is applied until its key no longer matches.</summary>
    internal static string TranslateWord(string source)
        => Pass(source, Dictionary.word_pass, DictionaryIndex.words, (e, t) => e.partial.Replace(t, e.dest), MAX_WORD_APPLICATIONS);

    internal static string TranslateWord(string source, Dictionary.Word[] list)
        => Pass(source, list, PatternSet.Unindexed(list.Length), (e, t) => e.partial.Replace(t, e.dest), MAX_WORD_APPLICATIONS);

    /// <summary>Attaches counters to numbers: 2 カード becomes 2枚のカード, クリーチャー 2。 becomes クリーチャー2体。</summary>
    internal static string TranslateUnit(string source)
    {
        string text = source.Trim();
        if (text.Length == 0) return "";
        var units = Dictionary.unit_pass;
        text = Sweep(text, units, DictionaryIndex.units_before, (u, t) => u.pattern1.Replace(t, u.dest1), 1);
        text = Sweep(text, units, DictionaryIndex.units_at_start, (u, t) => u.pattern2.Replace(t, u.dest1), 1);
        text = Sweep(text, units, DictionaryIndex.units_after, (u, t) => u.pattern3.Replace(t, u.dest2), 1);
        return regex_replace_unit.Replace(text, counter_ko);
    }

    /// <summary>Back to half width, then the final clean-ups of spacing, particles and punctuation.</summary>
    internal static string PostProcess(string source)
        => Pass(PublicLibrary.ToHankaku(source), Dictionary.postprocess_pass, DictionaryIndex.postprocess,
            (e, t) => e.postprocess.Replace(t, e.dest), 1);

    // The frame every pass shares: trim, give "" for a blank text, then walk the list.
    private static string Pass<T>(string source, T[] list, PatternSet index, Func<T, string, string> apply, int applications)
    {
        string text = source.Trim();
        if (text.Length == 0) return "";
        return Sweep(text, list, index, apply, applications);
    }

    /// <summary>
    /// Walks the list in order; each entry is applied (replacing every match at once) as often as
    /// <paramref name="applications"/> allows while it still matches. An application that matches
    /// nothing returns the very same string, which ends that entry's turn.
    /// </summary>
    private static string Sweep<T>(string text, T[] list, PatternSet index, Func<T, string, string> apply, int applications)
    {
        var scan = index.Start(text);
        while (scan.Next(text, out int i))
        {
            for (int n = 0; n < applications; n++)
            {
                string next = apply(list[i], text);
                if (ReferenceEquals(next, text)) break;
                text = next;
                scan.Retarget(text);
            }
        }
        return text;
    }

    private static string ApplyIdiom(Dictionary.Idiom entry, string text)
        => entry.dest_function is { } function ? entry.pattern.Replace(text, function) : entry.pattern.Replace(text, entry.dest!);
}
