using CardTranslator.App.Elements;
using CardTranslator.App.Settings;

namespace CardTranslator.App.Screens;

/// <summary>
/// The 「公式の語順」 toggle of a translator screen: a button (Button_OfficialStyle, bound to the
/// screen's OfficialStyle_OnClick) whose caption (Label_OfficialStyle) shows whether the
/// translations take the printed cards' word order. The choice is the settings' official_style,
/// shared by every translator screen and kept across restarts.
/// </summary>
public static class StyleToggle
{
    public const string LabelName = "Label_OfficialStyle";

    /// <summary>The caption while the printed order is on, and while it is off (the house form).</summary>
    public const string On = "■ 公式の語順", Off = "□ 公式の語順";

    /// <summary>Shows the settings' choice on the screen's toggle.</summary>
    public static void Show(ITextWidget label, AppSettings settings) => label.Text = settings.OfficialStyle ? On : Off;

    /// <summary>Turns the printed order on or off, keeps the choice and shows it.</summary>
    public static void Flip(ITextWidget label, AppSettings settings)
    {
        settings.SetOfficialStyle(!settings.OfficialStyle);
        Show(label, settings);
    }
}
