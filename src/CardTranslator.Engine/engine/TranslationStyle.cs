namespace CardTranslator.Engine;

/// <summary>The form a translation takes; what is translated is the same in both.</summary>
public enum TranslationStyle
{
    /// <summary>
    /// The engine's own form: counts before their noun (1枚のカードを引く), every subject marked
    /// with 「は、」, costs and actions separated by 「、」, every target declared in a sentence of
    /// its own, clauses joined with 「。 そして、」.
    /// </summary>
    House,

    /// <summary>
    /// The word order of the printed cards, laid over the house form: カードを1枚引く,
    /// 「このクリーチャーは…」, costs joined as printed ({1},{T}), actions chained in the joining form
    /// (捨て、その後…失う), このターン、 and a duration after the target's declaration leading
    /// their clause, the printed dash (―) and mode bullets (・). A target keeps its sentence of its
    /// own, as the current printed cards declare it (…を対象とする。それを破壊する。); the target
    /// notes (※1) stay.
    /// </summary>
    Official,
}
