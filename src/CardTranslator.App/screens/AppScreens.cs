using CardTranslator.App.Camera;
using CardTranslator.App.Host;

namespace CardTranslator.App.Screens;

/// <summary>The app's screen list; the main menu is its first entry.</summary>
public static class AppScreens
{
    public const string MainMenu = "MainMenu_Android";
    public const string TextTranslator = "TextTranslator";
    public const string SpoilerTranslator = "SpoilerTranslator";
    public const string ARTranslator = "ARTranslator";

    /// <summary>The screen's name as the window's title shows it.</summary>
    public static string TitleOf(string name) => name switch
    {
        MainMenu => "メニュー",
        TextTranslator => "1枚のカードを翻訳",
        SpoilerTranslator => "カードリストをまとめて翻訳",
        ARTranslator => "カメラ翻訳",
        _ => name,
    };

    /// <param name="createOcr">Makes the camera screen's OCR engine, one per visit.</param>
    public static IReadOnlyList<ScreenDefinition> Create(Func<IOcrEngine> createOcr) =>
    [
        new(MainMenu, "MainMenu", () => new MainMenu()),
        new(TextTranslator, "TextTranslator", () => new TextTranslator()),
        new(SpoilerTranslator, "SpoilerTranslator", () => new SpoilerTranslator()),
        new(ARTranslator, "ARTranslator", () => new ARTranslator(createOcr())),
    ];
}
