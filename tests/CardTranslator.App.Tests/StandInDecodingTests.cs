/*
 * Checks how image files become camera frames: decoding, scaling and centring, and the reasons
 * given for files that cannot be shown. Some tests start an ImageFileSource with a Sink that
 * records what is delivered; others wrap the source in a CameraFeed and poll its pixels or its
 * Error. Failures have two places: a file refused by the constructor throws, while one that fails
 * later, during play, becomes the feed's Error. BmpWithSize and Tiff build small files byte by
 * byte for the cases a normal PNG cannot cover.
 */
using CardTranslator.App.Camera;
using CardTranslator.Ocr;

namespace CardTranslator.App.Tests;

/// <summary>The stand-in camera's frames: each image decoded once, scaled to the camera's size, reasons given for images it cannot show.</summary>
public class StandInDecodingTests
{
    /// <summary>
    /// Records what the source delivers. Arrived is released for a failure as well as for a frame,
    /// so a successful wait alone does not prove that a picture came.
    /// </summary>
    private sealed class Sink : IFrameSink
    {
        public readonly List<Color32[]> Frames = [];
        public readonly List<string> Failures = [];
        public readonly SemaphoreSlim Arrived = new(0);
        public void Encoded(ReadOnlySpan<byte> frame) => throw new InvalidOperationException("the stand-in delivers decoded frames");
        /// <summary>
        /// A span cannot be stored in the list, so the frame is copied, and the copy is added
        /// before the release so that a waiting test finds it there.
        /// </summary>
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

        // The new picture has the same dimensions as the old one. Moving the write time five
        // seconds ahead makes the change visible even where file times are coarse.
        File.WriteAllBytes(file, FrameDecoderTests.Png(40, 20, (x, y) => new Color32(0, 0, 200, 255)));
        File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddSeconds(5));
        // This wait takes one signal. Had the unchanged picture been delivered again during the
        // pause, it would return on that old frame and the checks below would fail.
        Assert.True(sink.Arrived.Wait(TimeSpan.FromSeconds(10)));
        // Stopped before the counts and the list are read, so that no further frame is expected
        // while they are compared.
        source.Stop();
        Assert.Equal(2, source.Decodes);
        // Row 540, column 960 is the middle of the frame, which lies inside the picture even
        // though the picture is just 40 by 20.
        Assert.Equal(new Color32(0, 0, 200, 255), sink.Frames[^1][540 * 1920 + 960]);
    }

    /// <summary>
    /// The smaller of the two ratios decides the scale: for 2400 by 1600 these are 0.8 and 0.675,
    /// giving 1620 by 1080. Images that already fit are not enlarged, as 640 by 480 shows.
    /// </summary>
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
        // The margins left around the picture: 1620 by 1080 gives x0 = 150 and y0 = 0, while 1920
        // by 540 gives x0 = 0 and y0 = 270.
        int x0 = (1920 - pictureW) / 2, y0 = (1080 - pictureH) / 2;
        var deadline = DateTime.UtcNow.AddSeconds(10);
        do
        {
            Thread.Sleep(20);
            feed.GetPixels32(pixels);
        } while (pixels[y0 * 1920 + x0].r != 200 && DateTime.UtcNow < deadline);
        Assert.Equal(new Color32(200, 0, 0, 255), pixels[y0 * 1920 + x0]);                                  // the picture's bottom row: its lower half
        Assert.Equal(new Color32(0, 0, 200, 255), pixels[(y0 + pictureH - 1) * 1920 + x0 + pictureW - 1]);  // its top row: its upper half
        // The pixel just outside the picture must have the surround colour; where a margin is 0
        // there is no such pixel to look at.
        if (x0 > 0) Assert.Equal(CameraView.SURROUND, pixels[y0 * 1920 + x0 - 1]);
        if (y0 > 0) Assert.Equal(CameraView.SURROUND, pixels[(y0 - 1) * 1920 + x0]);
    }

    [Fact]
    public void A_truncated_image_gives_one_reason_without_control_characters()
    {
        string file = Path.Combine(Folder(), "card.png");
        byte[] png = FrameDecoderTests.Png(64, 32, (x, y) => new Color32(1, 2, 3, 255));
        // Half the file still holds the PNG's header, so opening succeeds and the damage shows up
        // when the picture itself is decoded.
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
            // The fifo row makes its file with a system command and is passed over on systems
            // other than Linux.
            if (!OperatingSystem.IsLinux()) return;
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path])!;
            mkfifo.WaitForExit();
        }
        else File.WriteAllText(path, "Flying");
        // The constructor itself has to refuse the file, before any feed is made or started.
        var e = Assert.Throws<InvalidDataException>(() => new ImageFileSource(path, 1920, 1080));
        Assert.Contains(reason, e.Message);
    }

    // A BMP header's size, as written in its width and height fields.
    private static byte[] BmpWithSize(int width, int height)
    {
        // 54 bytes of headers, then 16 for pixels: two rows of two 24-bit pixels, each row padded
        // from 6 to 8 bytes. The array keeps this size whatever the header claims.
        var data = new byte[54 + 16];
        data[0] = (byte)'B'; data[1] = (byte)'M';
        BitConverter.GetBytes(data.Length).CopyTo(data, 2);
        // The pixels start at byte 54, after the 14-byte file header and the 40-byte information
        // header whose own size is written at 14.
        BitConverter.GetBytes(54).CopyTo(data, 10);
        BitConverter.GetBytes(40).CopyTo(data, 14);
        BitConverter.GetBytes(width).CopyTo(data, 18);
        BitConverter.GetBytes(height).CopyTo(data, 22);
        BitConverter.GetBytes((short)1).CopyTo(data, 26);
        BitConverter.GetBytes((short)24).CopyTo(data, 28);
        return data;
    }

    /// <summary>
    /// A negative height is legal in a BMP and means rows stored from the top down, so a reader has
    /// to negate it. int.MinValue has no positive counterpart and stays negative when negated
    /// without overflow checking.
    /// </summary>
    [Theory]
    [InlineData(-2, 2)]
    [InlineData(0, 2)]
    [InlineData(2, int.MinValue)]
    [InlineData(int.MinValue, int.MinValue)]
    [InlineData(2, 0)]
    public void A_BMP_whose_header_gives_no_size_is_refused_with_its_reason(int width, int height)
    {
        string folder = Folder();
        string bad = Path.Combine(folder, "b.bmp");
        File.WriteAllBytes(bad, BmpWithSize(width, height));
        var e = Assert.Throws<InvalidDataException>(() => new ImageFileSource(bad, 1920, 1080));
        // The reason may speak of the size or of the height; the replacement lets either wording
        // pass.
        Assert.Contains("size", e.Message.Replace("height", "size"));

        // Met in turn in a folder after a good image, it is a message on the screen.
        File.WriteAllBytes(Path.Combine(folder, "a.png"), FrameDecoderTests.Png(40, 20, (x, y) => new Color32(1, 2, 3, 255)));
        // The folder opens on a.png, so the constructor succeeds and the bad file is met later,
        // during play.
        using var feed = new CameraFeed(new ImageFileSource(folder, 1920, 1080));
        feed.Play();
        // Three turns' time leaves room for the good image's turn and for the bad one that follows
        // it.
        var deadline = DateTime.UtcNow.AddSeconds(3 * ImageFileSource.SecondsPerImage);
        while (feed.Error is null && DateTime.UtcNow < deadline) Thread.Sleep(20);
        Assert.StartsWith("The camera image " + bad + " cannot be shown:", feed.Error);
    }

    /// <summary>An uncompressed RGB TIFF of one strip, in the given byte order.</summary>
    internal static byte[] Tiff(int width, int height, Color32 color, bool littleEndian)
    {
        // Each entry is a tag, a type (3 for 16 bits, 4 for 32 bits) and a value, in the ascending
        // tag order that TIFF requires. Tag 273, where the pixels start, is 0 here and filled in
        // below once the layout is known.
        var entries = new (ushort tag, ushort type, uint value)[]
        {
            (256, 3, (uint)width), (257, 3, (uint)height), (258, 3, 8), (259, 3, 1), (262, 3, 2),
            (273, 4, 0), (277, 3, 3), (278, 3, (uint)height), (279, 4, (uint)(width * height * 3)),
        };
        // The 8-byte header is followed by a 2-byte count, nine entries of 12 bytes and a 4-byte
        // link to the next directory, so the pixels start at 122. The link is left at zero, which
        // ends the chain.
        int directory = 8, pixels = directory + 2 + entries.Length * 12 + 4;
        var data = new byte[pixels + width * height * 3];
        void U16(int at, uint v) { if (littleEndian) { data[at] = (byte)v; data[at + 1] = (byte)(v >> 8); } else { data[at] = (byte)(v >> 8); data[at + 1] = (byte)v; } }
        // Byte i of the value goes to place i or, in the other order, to place 3 - i: 122 is
        // written as 7A 00 00 00 or as 00 00 00 7A.
        void U32(int at, uint v) { for (int i = 0; i < 4; i++) data[at + (littleEndian ? i : 3 - i)] = (byte)(v >> (8 * i)); }
        data[0] = data[1] = (byte)(littleEndian ? 'I' : 'M');
        U16(2, 42);
        U32(4, (uint)directory);
        U16(directory, (uint)entries.Length);
        for (int i = 0; i < entries.Length; i++)
        {
            int at = directory + 2 + i * 12;
            var (tag, type, value) = entries[i];
            U16(at, tag);
            U16(at + 2, type);
            U32(at + 4, 1);
            if (tag == 273) value = (uint)pixels;
            // A 16-bit value fills the first two bytes of the 4-byte field in either byte order.
            // Written as 32 bits in big-endian order, it would land in the last two and be read as
            // 0.
            if (type == 3) U16(at + 8, value); else U32(at + 8, value);
        }
        for (int p = pixels; p < data.Length; p += 3) (data[p], data[p + 1], data[p + 2]) = (color.r, color.g, color.b);
        return data;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_TIFF_is_shown_as_a_camera_image(bool littleEndian)
    {
        string file = Path.Combine(Folder(), "card.tiff");
        File.WriteAllBytes(file, Tiff(40, 20, new Color32(200, 0, 0, 255), littleEndian));
        Assert.True(ImageFileSource.IsImageFile(file));
        using var source = new ImageFileSource(file, 1920, 1080);
        var sink = new Sink();
        source.Start(sink);
        Assert.True(sink.Arrived.Wait(TimeSpan.FromSeconds(10)));
        source.Stop();
        // The wait above also ends on a failure, so the list of failures is checked before a frame
        // is looked for.
        Assert.Empty(sink.Failures);
        Assert.Equal(new Color32(200, 0, 0, 255), sink.Frames[^1][540 * 1920 + 960]);
    }

    [Fact]
    public void Opening_a_folder_reads_only_the_first_images_header()
    {
        string folder = Folder();
        File.WriteAllBytes(Path.Combine(folder, "a.png"), FrameDecoderTests.Png(64, 32, (x, y) => new Color32(1, 2, 3, 255)));
        // A large file further on in the folder (sparse, so the test writes nothing to disk).
        using (var big = File.Create(Path.Combine(folder, "b.png"))) big.SetLength(300L * 1024 * 1024);
        // Counts the bytes allocated by this thread, on which the constructor runs. Reading the
        // 300 MB file into memory here would go far past the 8 MB limit below.
        long before = GC.GetAllocatedBytesForCurrentThread();
        using var source = new ImageFileSource(folder, 1920, 1080);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The source reports the camera size it was asked for, not the 64 by 32 of the first
        // image.
        Assert.Equal((1920, 1080), (source.Width, source.Height));
        Assert.True(allocated < 8 * 1024 * 1024, $"opening the folder allocated {allocated / (1024 * 1024)} MB");
    }
}
