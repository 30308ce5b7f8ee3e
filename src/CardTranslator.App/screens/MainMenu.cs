using CardTranslator.App.Elements;

namespace CardTranslator.App.Screens;

/// <summary>The first screen: one button per translator screen and one for the maker's web page.</summary>
public sealed class MainMenu : ScreenController
{
    public override void OnOpen()
    {
        Services.Display.SetWindowed();
        // The web page button only makes sense when an address is configured.
        if (Context.Find("Button_WebSite") is { } web) web.Active = Services.Settings.WebsiteUrl is not null;
    }

    public void ToSingleCard_OnClick() => Context.OpenScreen(AppScreens.TextTranslator);

    public void ToSpoiler_OnClick() => Context.OpenScreen(AppScreens.SpoilerTranslator);

    public void ToAR_OnClick() => Context.OpenScreen(AppScreens.ARTranslator);

    public void OpenWebSite_OnClick()
    {
        if (Services.Settings.WebsiteUrl is { } url) Services.Browser.Open(url);
    }
}
