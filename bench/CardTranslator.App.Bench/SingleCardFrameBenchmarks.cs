using BenchmarkDotNet.Attributes;
using CardTranslator.App.Elements;
using CardTranslator.App.Host;
using CardTranslator.App.Screens;
using CardTranslator.App.Settings;
using CardTranslator.App.Translation;
using CardTranslator.App.Ui;

namespace CardTranslator.App.Bench;

/// <summary>
/// The single-card screen with the real engine: the time from an edit of a long card to its
/// translation shown (the frame that hands the text to the worker, the worker translating the
/// whole card, the frame that cuts it at the display limit and hands the widget its text, and the
/// widget's parsing of its mark-up into styled runs). The frames themselves are measured in a
/// real window by the typing report.
/// </summary>
[MemoryDiagnoser]
public class SingleCardFrameBenchmarks
{
    private ScreenHost host = null!;
    private TranslationGate gate = null!;
    private FakeClock clock = null!;
    private IInputField input = null!;
    private ITextWidget result = null!;
    private string card = "";
    private bool toggle;

    [Params(10, 40)]
    public int Lines { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        card = LongCard.Of(Lines);
        clock = new FakeClock();
        // The screen's own layout file, with its bindings, on stand-ins for the window's widgets.
        var layouts = new FakeLayoutProvider(Path.Combine(AppContext.BaseDirectory, "layouts"));
        var services = new AppServices
        {
            Clipboard = new FakeClipboard(), Browser = new FakeBrowser(), Display = new FakeDisplay(), Cameras = new FakeCameras(),
            Translator = gate = new TranslationGate(new EngineTranslator()), Settings = new AppSettings(), Notice = new FakeNotice(), Session = new FakeSession(),
        };
        host = new ScreenHost(AppScreens.Create(() => throw new NotSupportedException()), layouts, services, clock, 1.0 / 50);
        host.OpenNow(AppScreens.TextTranslator);
        input = (IInputField)layouts.Current!.Find("InputField_Source")!;
        result = (ITextWidget)layouts.Current.Find("Content_Result")!;
        host.Frame();
        input.Text = card;
        NextFrame(); // the engine builds its tables on the first translation
        gate.WaitUntilIdle(TimeSpan.FromMinutes(1));
        NextFrame();
    }

    /// <summary>Changes the input and runs frames until its translation is shown.</summary>
    [Benchmark]
    public int EditToTranslationShown()
    {
        Edit();
        NextFrame();
        gate.WaitUntilIdle(TimeSpan.FromMinutes(1));
        NextFrame();
        // What the result widget does with new text before it can be drawn.
        return MarkupRuns.Parse(result.Text).Count;
    }

    private void Edit()
    {
        toggle = !toggle;
        input.Text = toggle ? card + " " : card;
    }

    private void NextFrame()
    {
        clock.RealtimeSeconds += 1.0 / 50;
        host.Frame();
    }
}
