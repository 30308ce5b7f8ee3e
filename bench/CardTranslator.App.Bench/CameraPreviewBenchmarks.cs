using BenchmarkDotNet.Attributes;
using CardTranslator.App.Camera;
using CardTranslator.Ocr;

namespace CardTranslator.App.Bench;

/// <summary>
/// The camera preview's work for one 1920x1080 frame on the main thread: copy the latest frame,
/// binarise and frame the range, copy it into the display texture, and turn the rows over for the
/// upload; and, on the camera's own thread, decoding one uncompressed frame.
/// </summary>
[MemoryDiagnoser]
public class CameraPreviewBenchmarks
{
    private const int W = 1920, H = 1080;
    // The initial range of a 1920x1080 camera: corners (234, 190) and (1686, 890).
    private static readonly CameraRange InitialRange = new(1452, 700, 234, 190, 1686, 890);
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
        bmp = Bmp24.Blank(W, H);
        random.NextBytes(bmp.AsSpan(Bmp24.HEADER_LENGTH));
    }

    [Benchmark]
    public void PreviewFrame()
    {
        frame.CopyTo(colors, 0);
        CameraView.Render(colors, W, H, InitialRange, 150, prepared: null);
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
        CameraView.Render(colors, W, H, InitialRange, 150, prepared: null);
    }

    [Benchmark]
    public bool DecodeCameraFrame() => FrameDecoder.Decode(bmp, W, H, colors);
}
