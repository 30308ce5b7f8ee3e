using System.CommandLine;
using CardTranslator.Engine;

namespace CardTranslator.Cli;

/// <summary><c>--style house|official</c>, the form a command's translations take.</summary>
internal static class StyleOption
{
    public const string HOUSE = "house";
    public const string OFFICIAL = "official";

    public static Option<string> Create()
    {
        var style = new Option<string>("--style")
        {
            Description = "The form of the translation: house (the default; counts before their noun, 「は、」, costs and actions apart) "
                + "or official (the printed cards' word order: カードを1枚引く, 「このクリーチャーは…」, {1},{T}, actions chained: 捨て、その後…). "
                + "What is translated is the same.",
            HelpName = "house|official",
            DefaultValueFactory = _ => HOUSE,
        };
        style.AcceptOnlyFromAmong(HOUSE, OFFICIAL);
        return style;
    }

    public static TranslationStyle Parse(string? value) => value == OFFICIAL ? TranslationStyle.Official : TranslationStyle.House;

    public static string Name(TranslationStyle style) => style == TranslationStyle.Official ? OFFICIAL : HOUSE;
}
