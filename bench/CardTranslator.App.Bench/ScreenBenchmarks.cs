using BenchmarkDotNet.Attributes;
using CardTranslator.App.Platform;
using CardTranslator.App.Screens;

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
            Translator = gate = new TranslationGate(new EngineTranslator()), Settings = new AppSettings(),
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
        return Markup.Parse(result.Text).Count;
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

/// <summary>
/// The camera preview's work for one 1920x1080 frame on the main thread: copy the latest frame,
/// binarise and frame the range, copy it into the display texture, and turn the rows over for the
/// upload; and, on the camera's own thread, decoding one uncompressed frame.
/// </summary>
[MemoryDiagnoser]
public class CameraPreviewBenchmarks
{
    private const int W = 1920, H = 1080;
    private Color32[] frame = null!;
    private Color32[] colors = null!;
    private Texture32 texture = null!;
    private byte[] staging = null!;
    private byte[] bmp = null!;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(7);
        frame = new Color32[W * H];
        for (int i = 0; i < frame.Length; i++) frame[i] = new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), 255);
        colors = new Color32[W * H];
        texture = new Texture32(W, H);
        staging = new byte[W * H * 4];
        int stride = W * 3;
        bmp = new byte[54 + stride * H];
        bmp[0] = (byte)'B'; bmp[1] = (byte)'M';
        BitConverter.GetBytes(54).CopyTo(bmp, 10);
        BitConverter.GetBytes(40).CopyTo(bmp, 14);
        BitConverter.GetBytes(W).CopyTo(bmp, 18);
        BitConverter.GetBytes(H).CopyTo(bmp, 22);
        BitConverter.GetBytes((short)1).CopyTo(bmp, 26);
        BitConverter.GetBytes((short)24).CopyTo(bmp, 28);
        random.NextBytes(bmp.AsSpan(54));
    }

    [Benchmark]
    public void PreviewFrame()
    {
        frame.CopyTo(colors, 0);
        // The initial range of a 1920x1080 camera: corners (234, 190) and (1686, 890).
        Screens.ARTranslator.BinariseRange(colors, W, H, 234, 190, 1686, 890, 150);
        texture.SetPixels32(colors);
        texture.Apply();
        var bytes = System.Runtime.InteropServices.MemoryMarshal.AsBytes(texture.Pixels);
        int row = W * 4;
        for (int y = 0; y < H; y++) bytes.Slice(y * row, row).CopyTo(staging.AsSpan((H - 1 - y) * row, row));
    }

    [Benchmark]
    public void BinariseRangeOnly()
    {
        frame.CopyTo(colors, 0);
        Screens.ARTranslator.BinariseRange(colors, W, H, 234, 190, 1686, 890, 150);
    }

    [Benchmark]
    public bool DecodeCameraFrame() => FrameDecoder.Decode(bmp, W, H, colors);
}
