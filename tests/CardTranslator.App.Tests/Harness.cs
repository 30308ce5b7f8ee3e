using CardTranslator.App.Host;
using CardTranslator.App.Screens;
using CardTranslator.App.Settings;
using CardTranslator.App.Translation;

namespace CardTranslator.App.Tests;

/// <summary>The app's screens on fakes, driven frame by frame at 60 frames a second.</summary>
internal sealed class Harness
{
    public const double FrameSeconds = 1.0 / 60;
    public readonly FakeClock Clock = new();
    public readonly FakeClipboard Clipboard = new();
    public readonly FakeNotice Notice = new();
    public readonly FakeSession Session = new();
    public readonly FakeBrowser Browser = new();
    public readonly FakeDisplay Display = new();
    public readonly FakeCameras Cameras = new();
    public readonly FakeTranslator Translator = new();
    public readonly FakeOcr Ocr = new();
    public readonly FakeLayoutProvider Layouts = new(Path.Combine(AppContext.BaseDirectory, "layouts"));
    public readonly AppSettings Settings = new();
    public readonly TranslationGate Gate;
    public readonly ScreenHost Host;

    public Harness(double tickRate = 50)
    {
        Gate = new TranslationGate(Translator);
        var services = new AppServices
        {
            Clipboard = Clipboard, Browser = Browser, Display = Display, Cameras = Cameras,
            Translator = Gate, Settings = Settings, Notice = Notice, Session = Session,
        };
        Host = new ScreenHost(AppScreens.Create(() => Ocr), Layouts, services, Clock, 1.0 / tickRate);
    }

    public FakeLayout Layout => Layouts.Current!;
    public T Screen<T>() where T : ScreenController => (T)Host.Current!;
    public T Element<T>(string name) where T : class => (T)Layout.Find(name)!;

    public Harness Open(string name)
    {
        Host.OpenNow(name);
        return this;
    }

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            WaitForTranslations();
            Host.Frame();
            Clock.RealtimeSeconds += FrameSeconds;
        }
    }

    /// <summary>
    /// Lets the gate's worker thread finish what the screens handed it, as if every translation
    /// took less than a frame; not while the test holds the translator.
    /// </summary>
    public void WaitForTranslations()
    {
        if (Translator.Hold is { IsSet: false }) return;
        Assert.True(Gate.WaitUntilIdle(TimeSpan.FromSeconds(10)), "the translations handed to the worker did not finish");
    }

    /// <summary>Runs frames until the condition holds (the camera worker runs on its own thread).</summary>
    public void FramesUntil(Func<bool> done, int max = 600)
    {
        for (int i = 0; i < max && !done(); i++)
        {
            Frames();
            if (!done()) Thread.Sleep(2);
        }
        Assert.True(done(), "the screen did not reach the expected state");
    }
}
