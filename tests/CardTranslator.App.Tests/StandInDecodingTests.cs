using CardTranslator.App.Camera;
using CardTranslator.Ocr;

namespace CardTranslator.App.Tests;

/// <summary>The stand-in camera's frames: each image decoded once, scaled to the camera's size, reasons given for images it cannot show.</summary>
public class StandInDecodingTests
{
    private sealed class Sink : IFrameSink
    {
        public readonly List<Color32[]> Frames = [];
        public readonly List<string> Failures = [];
        public readonly SemaphoreSlim Arrived = new(0);
        public void Encoded(ReadOnlySpan<byte> frame) => throw new InvalidOperationException("the stand-in delivers decoded frames");
        public void Decoded(ReadOnlySpan<Color32> frame) { lock (Frames) Frames.Add(frame.ToArray()); Arrived.Release(); }
        public void Failed(string reason) { lock (Failures) Failures.Add(reason); Arrived.Release(); }
    }

    private static string Folder() => Directory.CreateTempSubdirectory("ct-standin-").FullName;

    [Fact]
    public void An_image_is_decoded_once_and_again_only_when_the_file_changes()
    {
        string file = Path.Combine(Folder(), "card.png");
        File.WriteAllBytes(file, FrameDecoderTests.Png(40, 20, (x, y) => new Color32(200, 0, 0, 255)));
        using var source = new ImageFileSource(file, 1920, 1080);
        var sink = new Sink();
        source.Start(sink);
        Assert.True(sink.Arrived.Wait(TimeSpan.FromSeconds(10)));
        Thread.Sleep(500); // about seven frames of the stand-in
        Assert.Equal(1, source.Decodes);

        File.WriteAllBytes(file, FrameDecoderTests.Png(40, 20, (x, y) => new Color32(0, 0, 200, 255)));
        File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddSeconds(5));
        Assert.True(sink.Arrived.Wait(TimeSpan.FromSeconds(10)));
        source.Stop();
        Assert.Equal(2, source.Decodes);
        Assert.Equal(new Color32(0, 0, 200, 255), sink.Frames[^1][540 * 1920 + 960]);
    }

    [Theory]
    [InlineData(2400, 1600, 1620, 1080)]
    [InlineData(3840, 1080, 1920, 540)]
    [InlineData(1920, 1080, 1920, 1080)]
    [InlineData(640, 480, 640, 480)]
    public void An_image_is_placed_in_the_middle_of_the_frame_and_scaled_down_when_larger(int w, int h, int pictureW, int pictureH)
    {
        string file = Path.Combine(Folder(), "big.png");
        File.WriteAllBytes(file, FrameDecoderTests.Png(w, h, (x, y) => y < h / 2 ? new Color32(0, 0, 200, 255) : new Color32(200, 0, 0, 255)));
        using var feed = new CameraFeed(new ImageFileSource(file, 1920, 1080));
        feed.Play();
        Assert.Equal((1920, 1080), (feed.Width, feed.Height));
        var pixels = new Color32[1920 * 1080];
        int x0 = (1920 - pictureW) / 2, y0 = (1080 - pictureH) / 2;
        var deadline = DateTime.UtcNow.AddSeconds(10);
        do
        {
            Thread.Sleep(20);
            feed.GetPixels32(pixels);
        } while (pixels[y0 * 1920 + x0].r != 200 && DateTime.UtcNow < deadline);
        Assert.Equal(new Color32(200, 0, 0, 255), pixels[y0 * 1920 + x0]);                                  // the picture's bottom row: its lower half
        Assert.Equal(new Color32(0, 0, 200, 255), pixels[(y0 + pictureH - 1) * 1920 + x0 + pictureW - 1]);  // its top row: its upper half
        if (x0 > 0) Assert.Equal(CameraView.SURROUND, pixels[y0 * 1920 + x0 - 1]);
        if (y0 > 0) Assert.Equal(CameraView.SURROUND, pixels[(y0 - 1) * 1920 + x0]);
    }

    [Fact]
    public void A_truncated_image_gives_one_reason_without_control_characters()
    {
        string file = Path.Combine(Folder(), "card.png");
        byte[] png = FrameDecoderTests.Png(64, 32, (x, y) => new Color32(1, 2, 3, 255));
        File.WriteAllBytes(file, png[..(png.Length / 2)]);
        using var feed = new CameraFeed(new ImageFileSource(file, 1920, 1080));
        feed.Play();
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (feed.Error is null && DateTime.UtcNow < deadline) Thread.Sleep(20);
        Assert.StartsWith("The camera image " + file + " cannot be shown:", feed.Error);
        Assert.DoesNotContain(feed.Error!, c => char.IsControl(c));
    }

    [Theory]
    [InlineData("text.png", "not an image")]
    [InlineData("fifo.png", "not a regular file")]
    public void A_stand_in_that_is_no_image_is_refused_at_opening_with_its_reason(string name, string reason)
    {
        string path = Path.Combine(Folder(), name);
        if (name == "fifo.png")
        {
            if (!OperatingSystem.IsLinux()) return;
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path])!;
            mkfifo.WaitForExit();
        }
        else File.WriteAllText(path, "Flying");
        var e = Assert.Throws<InvalidDataException>(() => new ImageFileSource(path, 1920, 1080));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Opening_a_folder_reads_only_the_first_images_header()
    {
        string folder = Folder();
        File.WriteAllBytes(Path.Combine(folder, "a.png"), FrameDecoderTests.Png(64, 32, (x, y) => new Color32(1, 2, 3, 255)));
        // A large file further on in the folder (sparse, so the test writes nothing to disk).
        using (var big = File.Create(Path.Combine(folder, "b.png"))) big.SetLength(300L * 1024 * 1024);
        long before = GC.GetAllocatedBytesForCurrentThread();
        using var source = new ImageFileSource(folder, 1920, 1080);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal((1920, 1080), (source.Width, source.Height));
        Assert.True(allocated < 8 * 1024 * 1024, $"opening the folder allocated {allocated / (1024 * 1024)} MB");
    }
}
