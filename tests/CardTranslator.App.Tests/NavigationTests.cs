using CardTranslator.App.Screens;

namespace CardTranslator.App.Tests;

public class NavigationTests
{
    [Theory]
    [InlineData("Button_SingleCard", "TextTranslator", 1)]
    [InlineData("Button_Spoiler", "SpoilerTranslator", 1)]
    [InlineData("Button_AR", "ARTranslator", 1)]
    [InlineData("Button_SingleCardForWebGL", "TextTranslator_WebGL", 0)]
    public void Menu_buttons_open_their_screen_and_hide_the_icon_ad_except_the_web_build_one(string button, string screen, int hides)
    {
        var h = new Harness();
        var ad = new FakeAd();
        h.Layouts.Prepare["EventSystem"] = e => e.Ad = ad;
        h.Open(AppScreens.MainMenu);
        h.Layout.Click(button);
        h.Frames();
        Assert.Equal(screen, h.Host.CurrentName);
        Assert.Equal(hides, ad.Hides);
    }

    [Fact]
    public void A_destroyed_icon_ad_counts_as_absent_and_a_menu_without_one_still_navigates()
    {
        var h = new Harness();
        var ad = new FakeAd { IsDestroyed = true };
        h.Layouts.Prepare["EventSystem"] = e => e.Ad = ad;
        h.Open(AppScreens.MainMenu);
        h.Layout.Click("Button_Spoiler");
        h.Frames();
        Assert.Equal(0, ad.Hides);
        Assert.Equal("SpoilerTranslator", h.Host.CurrentName);

        var plain = new Harness().Open(AppScreens.MainMenu);
        Assert.Null(plain.Screen<MainMenu>().adIcon);
        plain.Layout.Click("Button_AR");
        plain.Frames();
        Assert.Equal("ARTranslator", plain.Host.CurrentName);
    }

    [Theory]
    [InlineData("TextTranslator")]
    [InlineData("TextTranslator_WebGL")]
    [InlineData("SpoilerTranslator")]
    [InlineData("ARTranslator")]
    public void Every_translator_screen_returns_to_a_fresh_menu_in_windowed_mode(string screen)
    {
        var h = new Harness().Open(AppScreens.MainMenu);
        Assert.Equal(1, h.Display.WindowedCalls);
        h.Open(screen);
        h.Layout.Click("Button_Back");
        h.Frames();
        Assert.Equal(AppScreens.MainMenu, h.Host.CurrentName);
        Assert.Equal(2, h.Display.WindowedCalls);
        Assert.Equal(0, h.Host.RunningTasks);
    }

    [Fact]
    public void The_desktop_menu_hides_the_web_build_button_yet_its_screen_works()
    {
        var h = new Harness().Open(AppScreens.MainMenu);
        Assert.False(h.Element<FakeElement>("Button_SingleCardForWebGL").Active);
        h.Open(AppScreens.TextTranslatorWebGL);
        h.Element<FakeInput>("InputField_Source").Text = "Flying";
        h.Frames(4);
        Assert.Equal(h.Translator.Result("Flying", false), h.Element<FakeText>("Content_Result").Text);
    }

    [Theory]
    [InlineData(null, false, 0)]
    [InlineData("https://example.org/cards", true, 1)]
    public void The_web_page_button_shows_only_with_an_address_and_opens_it(string? url, bool shown, int opened)
    {
        var h = new Harness();
        h.Settings.WebsiteUrl = url;
        h.Open(AppScreens.MainMenu);
        Assert.Equal(shown, h.Element<FakeElement>("Button_WebSite").Active);
        h.Layout.Click("Button_WebSite");
        h.Frames();
        Assert.Equal(opened, h.Browser.Opened.Count);
        if (url is not null) Assert.Equal(url, h.Browser.Opened[0]);
        Assert.Equal(AppScreens.MainMenu, h.Host.CurrentName);
    }

    [Fact]
    public void Opening_a_screen_discards_the_previous_one_and_its_tasks()
    {
        var h = new Harness();
        h.Clipboard.Text = "a\nb\nc\nd";
        h.Open(AppScreens.SpoilerTranslator);
        var first = h.Screen<SpoilerTranslator>();
        h.Layout.Click("Button_Translate");
        Assert.Equal(1, h.Host.RunningTasks);
        h.Host.OpenScreen(0);
        h.Frames();
        Assert.IsType<MainMenu>(h.Host.Current);
        Assert.NotSame(first, h.Host.Current);
        Assert.Equal(0, h.Host.RunningTasks);
        // Lines already handed to the worker may have been translated; nothing is asked for later.
        int calls = h.Translator.Calls.Count;
        h.Frames(10);
        Assert.Equal(calls, h.Translator.Calls.Count);
    }

    [Fact]
    public void An_unknown_screen_name_keeps_the_current_screen()
    {
        var h = new Harness().Open(AppScreens.MainMenu);
        var menu = h.Host.Current;
        h.Host.OpenScreen("NoSuchScreen");
        h.Host.OpenScreen(99);
        h.Frames();
        Assert.Same(menu, h.Host.Current);
    }
}
