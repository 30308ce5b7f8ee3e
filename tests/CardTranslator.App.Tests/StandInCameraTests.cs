/*
 * Plays a still image through the same device list and feed as a camera, and checks what happens
 * when the path holds no image. CameraDevices turns the path into a device, Open gives a feed for
 * it, and after Play the pixels are polled until the picture arrives or ten seconds pass.
 */
using CardTranslator.App.Camera;
using CardTranslator.Ocr;

namespace CardTranslator.App.Tests;

public class StandInCameraTests
{
    [Fact]
    public void An_image_file_is_offered_as_a_camera_and_plays_through_the_feed()
    {
        string dir = Directory.CreateTempSubdirectory().FullName;
        string file = Path.Combine(dir, "card.png");
        File.WriteAllBytes(file, FrameDecoderTests.Png(64, 32, (x, y) => y < 16 ? new Color32(200, 0, 0, 255) : new Color32(0, 0, 200, 255)));
        var cameras = new CameraDevices(file);
        var device = Assert.Single(cameras.Devices, d => d.Kind == CameraDevices.StandInKind);
        using var feed = cameras.Open(device, 1920, 1080);
        feed.Play();
        // Frames have the camera's size, the picture in their middle at its own scale.
        Assert.Equal((1920, 1080), (feed.Width, feed.Height));
        var pixels = new Color32[1920 * 1080];
        // The 64 by 32 picture starts at x 928 and y 524 in the frame.
        int x0 = (1920 - 64) / 2, y0 = (1080 - 32) / 2;
        var deadline = DateTime.UtcNow.AddSeconds(10);
        do
        {
            Thread.Sleep(20);
            feed.GetPixels32(pixels);
        } while (pixels[y0 * 1920 + x0].b != 200 && DateTime.UtcNow < deadline);
        // The PNG has red above blue, yet the lower index is blue, because the feed's rows run
        // from bottom to top.
        Assert.Equal(new Color32(0, 0, 200, 255), pixels[y0 * 1920 + x0]);                // bottom row first
        Assert.Equal(new Color32(200, 0, 0, 255), pixels[(y0 + 31) * 1920 + x0 + 5]);     // top row last
        Assert.Equal(CameraView.SURROUND, pixels[0]);
        feed.Stop();
        Assert.False(feed.IsPlaying);
    }

    [Theory]
    [InlineData("missing.png")]
    [InlineData("empty-folder")]
    public void A_stand_in_path_that_holds_no_image_offers_no_camera_or_a_clear_error(string name)
    {
        string dir = Directory.CreateTempSubdirectory().FullName;
        string path = Path.Combine(dir, name);
        if (name == "empty-folder") Directory.CreateDirectory(path);
        var cameras = new CameraDevices(path);
        // A missing file is not offered at all, while an empty folder is offered and fails on
        // opening.
        var standIns = cameras.Devices.Where(d => d.Kind == CameraDevices.StandInKind).ToList();
        if (name == "missing.png") Assert.Empty(standIns);
        else Assert.Throws<InvalidDataException>(() => cameras.Open(standIns.Single(), 1920, 1080));
    }
}
