/*
 * Runs one FlashCap device in a format picked beforehand by Choose, which adds the width and
 * height differences: for 1280 x 720, 1280 x 960 (240) beats 640 x 480 (880), and a tie goes to
 * the higher frame rate. Start blocks until the device is open and running; frames then reach the
 * sink through FlashCap's callback until Stop.
 */
using FlashCap;

namespace CardTranslator.App.Camera;

/// <summary>A camera device opened through FlashCap (V4L2 on Linux, DirectShow on Windows, AVFoundation on macOS).</summary>
internal sealed class FlashCapSource(CaptureDeviceDescriptor descriptor, VideoCharacteristics characteristics) : IFrameSource
{
    private CaptureDevice? device;

    public int Width => characteristics.Width;
    public int Height => characteristics.Height;

    public void Start(IFrameSink sink)
    {
        device = descriptor.OpenAsync(characteristics, TranscodeFormats.Auto, scope =>
        {
            // Refers to FlashCap's buffer without a copy, so the sink must finish with the span
            // before it returns.
            var image = scope.Buffer.ReferImage();
            sink.Encoded(image.AsSpan());
        }).GetAwaiter().GetResult();
        device.StartAsync().GetAwaiter().GetResult();
    }

    public void Stop()
    {
        var d = device;
        // Cleared before stopping, so a repeated Stop, or Dispose after it, does nothing.
        device = null;
        if (d is null) return;
        try
        {
            d.StopAsync().GetAwaiter().GetResult();
        }
        finally
        {
            d.Dispose();
        }
    }

    public void Dispose() => Stop();

    /// <summary>The format nearest to the requested size, preferring formats FlashCap can decode.</summary>
    public static VideoCharacteristics? Choose(CaptureDeviceDescriptor descriptor, int width, int height) =>
        descriptor.Characteristics
            .Where(c => c.PixelFormat != PixelFormats.Unknown)
            .OrderBy(c => Math.Abs(c.Width - width) + Math.Abs(c.Height - height))
            .ThenByDescending(c => c.FramesPerSecond.Numerator / Math.Max(1.0, c.FramesPerSecond.Denominator))
            .FirstOrDefault();
}
