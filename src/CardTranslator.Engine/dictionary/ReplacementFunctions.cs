using System.Text.RegularExpressions;

namespace CardTranslator.Engine;

/// <summary>
/// Replacement functions of the idioms whose rendering must translate part of the match on the
/// spot and splice it into a fixed Japanese frame (keyword abilities with a parameter, sentences
/// that must be reordered, card names that must be shielded). They call back into the engine on
/// capture groups, which are always shorter than the match, so the recursion ends.
/// </summary>
internal static class ReplacementFunctions
{
    private static readonly Dictionary<string, ReplacementFunction> by_name = new()
    {
        [nameof(ShieldBracketedName)] = ShieldBracketedName,
        [nameof(RenderEnchantAnd)] = RenderEnchantAnd,
        [nameof(RenderEnchant)] = RenderEnchant,
        [nameof(RenderProtectionFromFour)] = RenderProtectionFromFour,
        [nameof(RenderProtectionFromThree)] = RenderProtectionFromThree,
        [nameof(RenderProtectionFromTwo)] = RenderProtectionFromTwo,
        [nameof(RenderProtectionFromEither)] = RenderProtectionFromEither,
        [nameof(RenderProtectionFromList)] = RenderProtectionFromList,
        [nameof(RenderProtectionFromRest)] = RenderProtectionFromRest,
        [nameof(RenderBandsWithOther)] = RenderBandsWithOther,
        [nameof(RenderSpliceOnto)] = RenderSpliceOnto,
        [nameof(RenderHexproofFromTwo)] = RenderHexproofFromTwo,
        [nameof(RenderHexproofFrom)] = RenderHexproofFrom,
        [nameof(RenderEquip)] = RenderEquip,
        [nameof(RenderCountersRemain)] = RenderCountersRemain,
        [nameof(RenderByReplacing)] = RenderByReplacing,
        [nameof(RenderOnlyAndOnly)] = RenderOnlyAndOnly,
        [nameof(RenderPlayWithRevealed)] = RenderPlayWithRevealed,
        [nameof(RenderDamageEqualTo)] = RenderDamageEqualTo,
        [nameof(RenderLeadingWhose)] = RenderLeadingWhose,
        [nameof(RenderWhose)] = RenderWhose,
    };

    /// <summary>The function a data file names, or null when there is none of that name.</summary>
    public static ReplacementFunction? Find(string name) => by_name.GetValueOrDefault(name);

    public static IReadOnlyCollection<string> Names => by_name.Keys;

    private static string G(Match m, int group) => m.Groups[group].Value;
    private static string TS(TranslationContext c, Match m, int group) => TranslationEngine.TranslateSentence(c, G(m, group));
    private static string TP(TranslationContext c, string text, bool triggered) => TranslationEngine.TranslatePhrase(c, text, triggered, false);

    // 《name》 into full width, so that no later pass can match its letters.
    private static string ShieldBracketedName(TranslationContext c, Match m) => PublicLibrary.ToZenkaku(m.Value);

    private static string RenderEnchantAnd(TranslationContext c, Match m) => "エンチャント（" + TS(c, m, 1) + "） and";

    private static string RenderEnchant(TranslationContext c, Match m) => "エンチャント（" + TS(c, m, 1) + "）";

    // The last group of the protection forms only ends the match; it is not put back.
    private static string RenderProtectionFromFour(TranslationContext c, Match m) =>
        "プロテクション（ " + TS(c, m, 1) + " ）、プロテクション（ " + TS(c, m, 2) + " ）、プロテクション（ " + TS(c, m, 3)
        + " ）、プロテクション（ " + TS(c, m, 4) + " ）";

    private static string RenderProtectionFromThree(TranslationContext c, Match m) =>
        "プロテクション（ " + TS(c, m, 1) + " ）、プロテクション（ " + TS(c, m, 2) + " ）、プロテクション（ " + TS(c, m, 3) + " ）";

    private static string RenderProtectionFromTwo(TranslationContext c, Match m) =>
        "プロテクション（ " + TS(c, m, 1) + " ）、プロテクション（ " + TS(c, m, 2) + " ）";

    // The delimiter that ended the match is put back after the frame.
    private static string RenderProtectionFromEither(TranslationContext c, Match m) =>
        "プロテクション（ " + TS(c, m, 1) + " ）またはプロテクション（ " + TS(c, m, 2) + " ） " + G(m, 3);

    private static string RenderProtectionFromList(TranslationContext c, Match m) =>
        "プロテクション（ " + TS(c, m, 1) + " ） " + G(m, 2);

    private static string RenderProtectionFromRest(TranslationContext c, Match m) => "プロテクション（ " + TS(c, m, 1) + " ）";

    private static string RenderBandsWithOther(TranslationContext c, Match m) => "他の " + TS(c, m, 1) + " とのバンド";

    private static string RenderSpliceOnto(TranslationContext c, Match m) => "連繋（ " + TS(c, m, 1) + " ）";

    private static string RenderHexproofFromTwo(TranslationContext c, Match m) =>
        TS(c, m, 1) + " からの呪禁と " + TS(c, m, 2) + " からの呪禁";

    private static string RenderHexproofFrom(TranslationContext c, Match m) => TS(c, m, 1) + " からの呪禁";

    private static string RenderEquip(TranslationContext c, Match m) => TS(c, m, 1) + " に装備";

    private static string RenderCountersRemain(TranslationContext c, Match m) =>
        "《" + G(m, 1) + "》の上に置かれているカウンターは、" + TP(c, G(m, 2), true) + "に際し置かれたままである。";

    // by_replacing is a phrase key that the sentence analysis renders later.
    private static string RenderByReplacing(TranslationContext c, Match m) =>
        "by_replacing " + TP(c, G(m, 1), false) + " を " + TP(c, G(m, 2), false) + " に";

    // The restriction after "and only" comes first in Japanese.
    private static string RenderOnlyAndOnly(TranslationContext c, Match m) =>
        G(m, 1) + " " + G(m, 2) + "  only " + TP(c, G(m, 4), false) + " where かつ " + TP(c, G(m, 3), false);

    private static string RenderPlayWithRevealed(TranslationContext c, Match m) =>
        TP(c, G(m, 1), true) + " を公開した状態でゲームをプレイする";

    private static string RenderDamageEqualTo(TranslationContext c, Match m) =>
        TP(c, G(m, 2), true) + " に等しい damage " + G(m, 1);

    private static string RenderLeadingWhose(TranslationContext c, Match m) =>
        TP(c, G(m, 1) + " " + G(m, 2) + " where its " + G(m, 3), false);

    private static string RenderWhose(TranslationContext c, Match m) =>
        G(m, 1) + " " + G(m, 2) + " where " + TP(c, "its " + G(m, 3), true);
}
