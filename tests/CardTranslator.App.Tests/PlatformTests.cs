/*
 * Exercises the app's platform layer: mark-up parsing, the frame-driven task runner, decoding of
 * camera frames, the camera that plays image files, the settings file and the automation command
 * line. FrameDecoderTests builds its images byte by byte, and its Png method also supplies the
 * camera tests. Decoded pixels are expected bottom row first, while Png asks for colours from the
 * top row down, so a picture's lower half is found at the lower indexes. Camera pictures arrive
 * some time after the start, so those tests poll or wait with a ten-second limit.
 */
using System.Collections;
using System.IO.Compression;
using CardTranslator.App.Platform;
using CardTranslator.Ocr;

namespace CardTranslator.App.Tests;

public class MarkupTests
{
    // Each run as its colour and size (when set) and its text, runs separated by "|".
    private static string Runs(string markup) => string.Join("|", Markup.Parse(markup).Select(r =>
        (r.Rgba is uint c ? $"[#{c:X8}]" : "") + (r.Size is int n ? $"[{n}]" : "") + r.Text));

    /// <summary>
    /// Short colours double each digit and a missing alpha becomes FF: #800 gives 880000FF and
    /// #8008 gives 88000088. A tag that is not understood stays as text, but a closing colour or
    /// size tag vanishes even when nothing is open. Closing an inner colour brings the outer one
    /// back.
    /// </summary>
    [Theory]
    [InlineData("<color=#800>赤</color>", "[#880000FF]赤")]
    [InlineData("<color=#0080ff>青</color>", "[#0080FFFF]青")]
    [InlineData("<color=#8008>半</color><color=#11223344>透</color>", "[#88000088]半|[#11223344]透")]
    [InlineData("<color=#444><size=24>(注)</size></color>", "[#444444FF][24](注)")]
    [InlineData("a<size=24>b</size>c", "a|[24]b|c")]
    [InlineData("x<color=#800>y</color>z", "x|[#880000FF]y|z")]
    [InlineData("+1/+1 and/or /n /c[red]", "+1/+1 and/or /n /c[red]")]
    [InlineData("<b>bold</b> <color=red>x</color>", "<b>bold</b> <color=red>x")]
    [InlineData("</color>x</size>", "x")]
    [InlineData("一\r\n二\r三\n", "一\n二\n三\n")]
    [InlineData("<color=#800>外<color=#0f0>内</color>外</color>", "[#880000FF]外|[#00FF00FF]内|[#880000FF]外")]
    [InlineData("<size=24>open to the end", "[24]open to the end")]
    [InlineData("", "")]
    public void Engine_mark_up_splits_into_styled_runs_and_anything_else_stays_text(string markup, string runs)
    {
        Assert.Equal(runs, Runs(markup));
    }

    /// <summary>
    /// Line ends are unified here too: "\r\n" comes out as "\n".
    /// </summary>
    [Theory]
    [InlineData("<color=#800><size=24>Flying\r\n</size></color>飛行\r\n", "Flying\n飛行\n")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0")]
    [InlineData("<size=abc>x</size>", "<size=abc>x")]
    public void Plain_text_shows_no_tags(string markup, string plain) => Assert.Equal(plain, Markup.PlainText(markup));
}

public class TaskRunnerTests
{
    /// <summary>
    /// Writes an entry each time it is resumed, so the log shows how far the runner has taken it.
    /// </summary>
    private static IEnumerator Log(List<string> log)
    {
        log.Add("start");
        yield return null;
        log.Add("next frame");
        yield return new WaitForSecondsRealtime(0.5);
        log.Add("after half a second");
    }

    [Fact]
    public void Tasks_wait_one_frame_for_null_and_real_time_for_a_timed_wait()
    {
        // This clock moves when the test sets it, which lets frames and time be advanced
        // separately.
        var clock = new FakeClock();
        var runner = new TaskRunner(clock);
        var log = new List<string>();
        var handle = runner.Start(Log(log));
        // Start runs the task up to its first yield at once, before any frame.
        Assert.Equal(["start"], log);
        runner.RunFrame();
        Assert.Equal(["start", "next frame"], log);
        for (int i = 0; i < 100; i++) runner.RunFrame(); // frames alone do not end a timed wait
        Assert.Equal(2, log.Count);
        // The limit is inclusive: at 0.49 the task still waits, and at exactly 0.5 it goes on.
        clock.RealtimeSeconds = 0.49;
        runner.RunFrame();
        Assert.Equal(2, log.Count);
        clock.RealtimeSeconds = 0.5;
        runner.RunFrame();
        Assert.Equal("after half a second", log[^1]);
        // The handle reports the end in the same frame in which the body runs out.
        Assert.False(handle.IsRunning);
    }

    /// <summary>
    /// Yields once before throwing, so the failure happens inside RunFrame and not inside Start.
    /// </summary>
    private static IEnumerator Failing()
    {
        yield return null;
        throw new InvalidOperationException("broken");
    }

    [Fact]
    public void A_stopped_or_failing_task_ends_without_touching_the_others()
    {
        var runner = new TaskRunner(new FakeClock());
        var log = new List<string>();
        var stopped = runner.Start(Log(log));
        // The first part has already run by now, so the log keeps "start" and must gain nothing
        // more.
        stopped.Stop();
        runner.Start(Failing());
        var other = new List<string>();
        runner.Start(Log(other));
        // The failing task throws during this frame; the call must still return normally and the
        // other task must advance.
        runner.RunFrame();
        runner.RunFrame();
        Assert.Equal(["start"], log);
        Assert.Equal(["start", "next frame"], other);
        // What remains is the last task, held in its timed wait because the clock stands still.
        Assert.Equal(1, runner.Count);
    }
}

public class FrameDecoderTests
{
    // Bottom row red, green; top row blue, white.
    private static readonly Color32 R = new(255, 0, 0, 255), G = new(0, 255, 0, 255), B = new(0, 0, 255, 255), W = new(255, 255, 255, 255);

    /// <summary>
    /// Builds a 2x2 uncompressed BMP of 70 bytes: 54 of headers and two rows of 8. Header fields
    /// that are not set stay zero.
    /// </summary>
    private static byte[] Bmp(bool topDown, int bits)
    {
        // BMP rows are padded to a multiple of four bytes: at 24 bits 2 * 3 = 6 becomes 8, and at
        // 32 bits 8 stays 8.
        int bpp = bits / 8, stride = (2 * bpp + 3) & ~3;
        var data = new byte[54 + stride * 2];
        data[0] = (byte)'B'; data[1] = (byte)'M';
        BitConverter.GetBytes(data.Length).CopyTo(data, 2);
        // Where the pixels start: after the 14-byte file header and the 40-byte info header, whose
        // own size is the next field.
        BitConverter.GetBytes(54).CopyTo(data, 10);
        BitConverter.GetBytes(40).CopyTo(data, 14);
        BitConverter.GetBytes(2).CopyTo(data, 18);
        // A negative height marks rows stored from the top down.
        BitConverter.GetBytes(topDown ? -2 : 2).CopyTo(data, 22);
        BitConverter.GetBytes((short)1).CopyTo(data, 26);
        BitConverter.GetBytes((short)bits).CopyTo(data, 28);
        Color32[][] rowsBottomUp = [[R, G], [B, W]];
        for (int stored = 0; stored < 2; stored++)
        {
            // For a top-down file stored row 0 is 1 - 0 = 1, the top row of blue and white;
            // otherwise it is the bottom row.
            var row = rowsBottomUp[topDown ? 1 - stored : stored];
            for (int x = 0; x < 2; x++)
            {
                int at = 54 + stored * stride + x * bpp;
                // BMP stores blue first. At 32 bits the fourth byte stays 0, yet the decoder is
                // expected to return alpha 255.
                data[at] = row[x].b; data[at + 1] = row[x].g; data[at + 2] = row[x].r;
            }
        }
        return data;
    }

    /// <summary>A PNG written the plain way: rows top first, no filtering.</summary>
    internal static byte[] Png(int width, int height, Func<int, int, Color32> pixelAtTopDown)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // Each PNG row begins with its filter type, where 0 means the bytes are stored as they
            // are.
            raw.WriteByte(0);
            for (int x = 0; x < width; x++)
            {
                var c = pixelAtTopDown(x, y);
                raw.Write([c.r, c.g, c.b, c.a]);
            }
        }
        var compressed = new MemoryStream();
        // The stream has to be closed before the bytes are collected, because closing writes the
        // last of the compressed data and the checksum.
        using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw.ToArray());
        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10]);
        // The length counts the body alone, while the checksum covers the type and the body.
        void Chunk(string type, byte[] body)
        {
            png.Write(BigEndian(body.Length));
            var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(body).ToArray();
            png.Write(typed);
            png.Write(BigEndian((int)Crc32(typed)));
        }
        // Eight bits per channel and colour type 6, which is RGBA and matches the four bytes
        // written per pixel.
        Chunk("IHDR", [.. BigEndian(width), .. BigEndian(height), 8, 6, 0, 0, 0]);
        Chunk("IDAT", compressed.ToArray());
        Chunk("IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// The CRC-32 that PNG requires, worked out bit by bit without a table: it starts with all bits
    /// set and is inverted at the end.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }

    /// <summary>
    /// PNG numbers have the most significant byte first, so 64 becomes 0, 0, 0, 64 whatever the
    /// machine's own order.
    /// </summary>
    private static byte[] BigEndian(int v) => [(byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v];

    public static TheoryData<string> Frames => ["bmp24", "bmp32", "bmp24-top-down", "png"];

    [Theory]
    [MemberData(nameof(Frames))]
    public void Every_frame_format_arrives_bottom_row_first(string format)
    {
        // The four formats describe the same picture, so one expected array fits them all. For the
        // PNG y = 0 is the top row, hence blue and white there.
        byte[] frame = format switch
        {
            "bmp24" => Bmp(false, 24),
            "bmp32" => Bmp(false, 32),
            "bmp24-top-down" => Bmp(true, 24),
            _ => Png(2, 2, (x, y) => y == 0 ? (x == 0 ? B : W) : (x == 0 ? R : G)),
        };
        var pixels = new Color32[4];
        Assert.True(FrameDecoder.Decode(frame, 2, 2, pixels));
        Assert.Equal([R, G, B, W], pixels);
    }

    [Fact]
    public void A_frame_of_another_size_is_scaled_to_the_feed_size()
    {
        var pixels = new Color32[16];
        FrameDecoder.Decode(Bmp(false, 24), 4, 4, pixels);
        // Each source pixel becomes a 2x2 block with no blending, and the bottom row still comes
        // first.
        Assert.Equal([R, R, G, G, R, R, G, G, B, B, W, W, B, B, W, W], pixels);
    }

    [Fact]
    public void A_broken_frame_is_refused_with_a_clear_error()
    {
        // 60 of the 70 bytes: the headers and the first row's six colour bytes are there, but the
        // second row is missing.
        var data = Bmp(false, 24)[..60];
        Assert.Throws<InvalidDataException>(() => FrameDecoder.Decode(data, 2, 2, new Color32[4]));
    }
}

public class StandInCameraTests
{
    [Fact]
    public void An_image_file_is_offered_as_a_camera_and_plays_through_the_feed()
    {
        string dir = Directory.CreateTempSubdirectory().FullName;
        string file = Path.Combine(dir, "card.png");
        // The upper 16 rows are red and the lower 16 blue, so a picture turned upside down would
        // be noticed.
        File.WriteAllBytes(file, FrameDecoderTests.Png(64, 32, (x, y) => y < 16 ? new Color32(200, 0, 0, 255) : new Color32(0, 0, 200, 255)));
        var cameras = new CameraDevices(file);
        // The filter by kind lets real cameras on the machine be listed as well without disturbing
        // the test.
        var device = Assert.Single(cameras.Devices, d => d.Kind == CameraDevices.StandInKind);
        using var feed = cameras.Open(device, 1920, 1080);
        feed.Play();
        // Frames have the camera's size, the picture in their middle at its own scale.
        Assert.Equal((1920, 1080), (feed.Width, feed.Height));
        var pixels = new Color32[1920 * 1080];
        // The picture's lower left corner, counted from the bottom: x0 = 928 and y0 = 524.
        int x0 = (1920 - 64) / 2, y0 = (1080 - 32) / 2;
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // Polls until the corner turns blue. When the deadline passes, the loop just ends and the
        // checks below report the failure.
        do
        {
            Thread.Sleep(20);
            feed.GetPixels32(pixels);
        } while (pixels[y0 * 1920 + x0].b != 200 && DateTime.UtcNow < deadline);
        Assert.Equal(new Color32(0, 0, 200, 255), pixels[y0 * 1920 + x0]);                // bottom row first
        Assert.Equal(new Color32(200, 0, 0, 255), pixels[(y0 + 31) * 1920 + x0 + 5]);     // top row last
        // Index 0 is the frame's own corner, far outside the picture, so it shows the surround
        // colour.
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
        // The two cases fail at different points: a missing path is not listed at all, while an
        // empty folder is listed and then refused by Open.
        var standIns = cameras.Devices.Where(d => d.Kind == CameraDevices.StandInKind).ToList();
        if (name == "missing.png") Assert.Empty(standIns);
        else Assert.Throws<InvalidDataException>(() => cameras.Open(standIns.Single(), 1920, 1080));
    }
}

/// <summary>The stand-in camera's frames: each image decoded once, scaled to the camera's size, reasons given for images it cannot show.</summary>
public class StandInDecodingTests
{
    /// <summary>
    /// Collects what a source delivers. Arrived is released once per frame or failure so that a
    /// test can wait for it, and the lists are locked because deliveries may come from another
    /// thread.
    /// </summary>
    private sealed class Sink : IFrameSink
    {
        public readonly List<Color32[]> Frames = [];
        public readonly List<string> Failures = [];
        public readonly SemaphoreSlim Arrived = new(0);
        public void Encoded(ReadOnlySpan<byte> frame) => throw new InvalidOperationException("the stand-in delivers decoded frames");
        /// <summary>
        /// The frame is copied because a span cannot be stored and its memory belongs to the
        /// caller.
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
        // Decodes counts decodings, not deliveries, so it must still be 1 after the source has had
        // time for several frames.
        Assert.Equal(1, source.Decodes);

        File.WriteAllBytes(file, FrameDecoderTests.Png(40, 20, (x, y) => new Color32(0, 0, 200, 255)));
        // Moving the write time five seconds ahead makes it differ from the first one even where
        // the file system keeps coarse times.
        File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddSeconds(5));
        Assert.True(sink.Arrived.Wait(TimeSpan.FromSeconds(10)));
        source.Stop();
        Assert.Equal(2, source.Decodes);
        // The centre of the frame, at row 540 and column 960, which lies inside the small picture.
        Assert.Equal(new Color32(0, 0, 200, 255), sink.Frames[^1][540 * 1920 + 960]);
    }

    /// <summary>
    /// The smaller of the two ratios decides. For 2400x1600 these are 0.8 and 0.675, which gives
    /// 1620x1080; for 3840x1080 they are 0.5 and 1, which gives 1920x540. A picture of 640x480 is
    /// not enlarged.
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
        // The margins at the left and the bottom: 150 and 0 for the first case, 0 and 270 for the
        // second.
        int x0 = (1920 - pictureW) / 2, y0 = (1080 - pictureH) / 2;
        var deadline = DateTime.UtcNow.AddSeconds(10);
        do
        {
            Thread.Sleep(20);
            feed.GetPixels32(pixels);
        } while (pixels[y0 * 1920 + x0].r != 200 && DateTime.UtcNow < deadline);
        Assert.Equal(new Color32(200, 0, 0, 255), pixels[y0 * 1920 + x0]);                                  // the picture's bottom row: its lower half
        Assert.Equal(new Color32(0, 0, 200, 255), pixels[(y0 + pictureH - 1) * 1920 + x0 + pictureW - 1]);  // its top row: its upper half
        // Looks at the pixel just left of the picture. Without a margin there is none, and the
        // index would land in another row or before the array.
        if (x0 > 0) Assert.Equal(CameraView.SURROUND, pixels[y0 * 1920 + x0 - 1]);
        if (y0 > 0) Assert.Equal(CameraView.SURROUND, pixels[(y0 - 1) * 1920 + x0]);
    }

    [Fact]
    public void A_truncated_image_gives_one_reason_without_control_characters()
    {
        string file = Path.Combine(Folder(), "card.png");
        byte[] png = FrameDecoderTests.Png(64, 32, (x, y) => new Color32(1, 2, 3, 255));
        // Opening half a file is expected to succeed here; the failure comes later, while playing,
        // and is reported through Error instead of an exception.
        File.WriteAllBytes(file, png[..(png.Length / 2)]);
        using var feed = new CameraFeed(new ImageFileSource(file, 1920, 1080));
        feed.Play();
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (feed.Error is null && DateTime.UtcNow < deadline) Thread.Sleep(20);
        Assert.StartsWith("The camera image " + file + " cannot be shown:", feed.Error);
        // Line feeds are control characters too, so the reason has to fit on one line.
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
            // The pipe is made with the mkfifo command, so this case does its checks on Linux and
            // returns early elsewhere.
            if (!OperatingSystem.IsLinux()) return;
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path])!;
            mkfifo.WaitForExit();
        }
        else File.WriteAllText(path, "Flying");
        // Opening a pipe for reading can wait for a writer that never comes, so the constructor
        // must find out the kind of file first.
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
        // The counter belongs to this thread, so it measures the constructor's own work and not
        // what other threads allocate meanwhile.
        long before = GC.GetAllocatedBytesForCurrentThread();
        using var source = new ImageFileSource(folder, 1920, 1080);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The size is the camera's, although the first image is 64x32.
        Assert.Equal((1920, 1080), (source.Width, source.Height));
        // Reading the 300 MB file into memory would go far beyond this limit.
        Assert.True(allocated < 8 * 1024 * 1024, $"opening the folder allocated {allocated / (1024 * 1024)} MB");
    }
}

public class SettingsAndOptionsTests
{
    /// <summary>
    /// A refused value falls back on its own: a file: or javascript: address gives null and a rate
    /// of 0 gives 50. Text that is not a JSON object gives both defaults.
    /// </summary>
    [Theory]
    [InlineData("{ \"website_url\": \"https://example.org\", \"fixed_tick_rate\": 30 }", "https://example.org", 30, "")]
    [InlineData("{ \"website_url\": \"file:///etc/passwd\" }", null, 50, "not an http")]
    [InlineData("{ \"website_url\": \"javascript:alert(1)\" }", null, 50, "not an http")]
    [InlineData("{ \"fixed_tick_rate\": 0 }", null, 50, "outside")]
    [InlineData("{ not json", null, 50, "not valid JSON")]
    [InlineData("[1, 2]", null, 50, "does not hold a JSON object")]
    public void Settings_that_cannot_be_used_are_reported_and_replaced_by_defaults(string json, string? url, double rate, string message)
    {
        string file = Path.Combine(Directory.CreateTempSubdirectory().FullName, "settings.json");
        File.WriteAllText(file, json);
        var messages = new StringWriter();
        var settings = AppSettings.Load(file, messages);
        Assert.Equal(url, settings.WebsiteUrl);
        Assert.Equal(rate, settings.FixedTickRate);
        Assert.Contains(message, messages.ToString());
    }

    // Each file holds three good settings and one mistake; the mistake is reported by name and
    // the good settings are all kept.
    [Theory]
    [InlineData("\"fixed_tick_rate\": \"fast\",", "fixed_tick_rate")]
    [InlineData("\"fixed_tick_rate\": 5O,", "fixed_tick_rate")]
    [InlineData("\"fixed_tick_rate\": [60],", "fixed_tick_rate")]
    [InlineData("\"font_pth\": \"/fonts/a.ttf\",", "font_pth")]
    [InlineData("\"camera_image\": 42,", "camera_image")]
    [InlineData("\"camera_image\": \"/img/a.png\" \"x\",", "camera_image")]
    [InlineData("\"fixed_tick_rate\": 5000,", "fixed_tick_rate")]
    public void One_mistyped_setting_keeps_every_valid_one_and_is_reported(string mistake, string reported)
    {
        // With two dollar signs single braces are plain text and {{mistake}} is filled in. The
        // note inside is part of the test: a comment must not stop the file from loading.
        string json = $$"""
            {
              "website_url": "https://example.org/cards",
              {{mistake}}
              "font_path": "/usr/share/fonts/x.ttf",
              // the user's own note
              "camera_image": "/tmp/cards"
            }
            """;
        // When the mistake concerns camera_image, the good line of that name gives way to a tick
        // rate of 30, so the name appears once and there are still three good settings.
        if (mistake.StartsWith("\"camera_image\"")) json = json.Replace("\"camera_image\": \"/tmp/cards\"", "\"fixed_tick_rate\": 30");
        string file = Path.Combine(Directory.CreateTempSubdirectory().FullName, "settings.json");
        File.WriteAllText(file, json);
        var messages = new StringWriter();
        var settings = AppSettings.Load(file, messages);
        Assert.Equal("https://example.org/cards", settings.WebsiteUrl);
        Assert.Equal("/usr/share/fonts/x.ttf", settings.FontPath);
        // The mistaken setting takes its default and the others keep their values: a rate of 5000
        // gives the default rate but leaves /tmp/cards. With font_pth the rate is simply not set,
        // so it has its default too.
        if (reported == "camera_image")
        {
            Assert.Null(settings.CameraImage);
            Assert.Equal(30, settings.FixedTickRate);
        }
        else
        {
            Assert.Equal("/tmp/cards", settings.CameraImage);
            Assert.Equal(AppSettings.DefaultFixedTickRate, settings.FixedTickRate);
        }
        Assert.Contains(reported, messages.ToString());
    }

    public static TheoryData<string> UnusableFiles => ["fifo", "/dev/zero", "folder", "huge", "binary"];

    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public async Task A_settings_file_that_is_no_ordinary_small_text_file_gives_the_defaults_at_once(string kind)
    {
        string dir = Directory.CreateTempSubdirectory().FullName;
        string file = Path.Combine(dir, "settings.json");
        switch (kind)
        {
            case "fifo": MakeFifo(file); break;
            case "folder": Directory.CreateDirectory(file); break;
            // The spaces alone fill the limit and the JSON in front goes beyond it. The address is
            // valid, so a null WebsiteUrl shows that the file was refused.
            case "huge": File.WriteAllText(file, "{ \"website_url\": \"https://example.org\" }" + new string(' ', (int)AppSettings.MaxFileBytes)); break;
            case "binary": File.WriteAllBytes(file, [0x7B, 0xFF, 0xFE, 0x00, 0x7D]); break;
            // A kind with no case of its own, such as /dev/zero, is itself the path to load.
            default: file = kind; break;
        }
        var messages = new StringWriter();
        var load = Task.Run(() => AppSettings.Load(file, messages));
        // A pipe without a writer or an endless device could keep Load busy for ever. Racing it
        // against ten seconds turns that into a failure instead of a hung test run.
        Assert.Same(load, await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(10))));
        var settings = await load;
        Assert.Null(settings.WebsiteUrl);
        Assert.Equal(AppSettings.DefaultFixedTickRate, settings.FixedTickRate);
        Assert.Contains("cannot be read", messages.ToString());
    }

    internal static void MakeFifo(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        // If mkfifo failed, the path would be missing and the test would check another case
        // without saying so.
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>
    /// A refused command line gives null and a message. The --hold case names its button but lacks
    /// the number that must follow it.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames" }, "needs a value")]
    [InlineData(new[] { "--frames", "-3" }, "whole number")]
    [InlineData(new[] { "--size", "640x480" }, "at least 800x600")]
    [InlineData(new[] { "--hold", "Button_ZoomIn" }, "needs a value")]
    [InlineData(new[] { "--bogus" }, "unknown option")]
    public void Bad_command_lines_are_refused_with_a_message(string[] args, string message)
    {
        Assert.Null(AutomationOptions.Parse(args, out var error));
        Assert.Contains(message, error);
    }

    [Fact]
    public void The_automation_options_are_read_in_order()
    {
        // The clipboard argument holds a backslash and an n, two characters, which Parse turns
        // into a line feed.
        var o = AutomationOptions.Parse(["--screen", "SpoilerTranslator", "--clipboard", "a\\nb", "--click", "Button_Translate",
            "--hold", "Button_ZoomIn", "5", "--click", "Button_Back", "--frames", "7", "--screenshot", "x.png"], out var error)!;
        Assert.Null(error);
        Assert.True(o.Scripted);
        Assert.Equal("a\nb", o.Clipboard);
        // Clicks and holds share one list in the order given; a click is entered with 0 and a hold
        // with its own number, here 5.
        Assert.Equal([("Button_Translate", 0), ("Button_ZoomIn", 5), ("Button_Back", 0)], o.Actions);
        Assert.Equal(7, o.Frames);
        // Just the end is compared, which leaves Parse free to put a folder in front.
        Assert.EndsWith("x.png", o.Screenshot);
        // Choosing a camera image alone does not make the run a scripted one.
        Assert.False(AutomationOptions.Parse(["--camera-image", "/tmp/a.png"], out _)!.Scripted);
    }
}
