/*
 * Checks moving between screens on a Harness, where fakes replace the window, browser and
 * translator. A test opens a screen directly with Open, clicks a button or asks the host for
 * another screen, then runs frames before it looks at the result. The frame matters because a
 * requested change of screen must have been carried out by then.
 */
using CardTranslator.App.Screens;

namespace CardTranslator.App.Tests;

public class NavigationTests
{
    [Theory]
    [InlineData("Button_SingleCard", "TextTranslator")]
    [InlineData("Button_Spoiler", "SpoilerTranslator")]
    [InlineData("Button_AR", "ARTranslator")]
    public void Menu_buttons_open_their_screen(string button, string screen)
    {
        var h = new Harness().Open(AppScreens.MainMenu);
        h.Layout.Click(button);
        h.Frames();
        Assert.Equal(screen, h.Host.CurrentName);
    }

    [Theory]
    [InlineData("TextTranslator")]
    [InlineData("SpoilerTranslator")]
    [InlineData("ARTranslator")]
    public void Every_translator_screen_returns_to_a_fresh_menu_in_windowed_mode(string screen)
    {
        var h = new Harness().Open(AppScreens.MainMenu);
        // The menu asks for windowed mode once as it opens; the total of 2 below is this call plus
        // the one on return, so the menu's opening code has run again.
        Assert.Equal(1, h.Display.WindowedCalls);
        h.Open(screen);
        h.Layout.Click("Button_Back");
        h.Frames();
        Assert.Equal(AppScreens.MainMenu, h.Host.CurrentName);
        Assert.Equal(2, h.Display.WindowedCalls);
        Assert.Equal(0, h.Host.RunningTasks);
    }

    [Theory]
    [InlineData(null, false, 0)]
    [InlineData("https://example.org/cards", true, 1)]
    public void The_web_page_button_shows_only_with_an_address_and_opens_it(string? url, bool shown, int opened)
    {
        var h = new Harness();
        // The address has to be set before Open, as the button's visibility is checked with no
        // frame in between.
        h.Settings.WebsiteUrl = url;
        h.Open(AppScreens.MainMenu);
        Assert.Equal(shown, h.Element<FakeElement>("Button_WebSite").Active);
        // The click is sent even when the button is hidden; with a null address it must open
        // nothing.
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
        // Proves that a translation task is running before the change; otherwise the count of 0
        // afterwards would show nothing.
        Assert.Equal(1, h.Host.RunningTasks);
        h.Host.OpenScreen(0);
        h.Frames();
        Assert.IsType<MainMenu>(h.Host.Current);
        // Opening the menu must drop the old controller along with its tasks, since a task left
        // alive would go on working for a screen that is gone.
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
        // A name and an index that match no screen are both ignored without an exception. Same,
        // not just an equal name, shows that the menu was not rebuilt.
        h.Host.OpenScreen("NoSuchScreen");
        h.Host.OpenScreen(99);
        h.Frames();
        Assert.Same(menu, h.Host.Current);
    }
}
