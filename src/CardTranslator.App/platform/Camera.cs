using System.Buffers.Binary;
using FlashCap;
using StbImageSharp;

namespace CardTranslator.App.Platform;

/// <summary>A camera the app can open.</summary>
public sealed record CameraDeviceInfo(string Name, string Kind);

/// <summary>The camera devices of the machine, the default one first.</summary>
public interface ICameraDevices
{
    IReadOnlyList<CameraDeviceInfo> Devices { get; }

    /// <summary>A feed from the device that asks it for the given frame size (the nearest it offers).</summary>
    ICameraFeed Open(CameraDeviceInfo device, int requestedWidth, int requestedHeight);
}

/// <summary>A camera feed delivering 32-bit frames, bottom row first.</summary>
public interface ICameraFeed : IDisposable
{
    /// <summary>The frame size; known once the feed has been started.</summary>
    int Width { get; }
    int Height { get; }
    bool IsPlaying { get; }
    void Play();
    void Stop();

    /// <summary>Copies the latest frame (Width × Height pixels, bottom row first) into <paramref name="destination"/>.</summary>
    void GetPixels32(Color32[] destination);

    /// <summary>Why the latest frames cannot be shown (an image that cannot be decoded), on one line; null while frames arrive.</summary>
    string? Error { get; }
}

/// <summary>Where a frame source delivers: encoded frames, frames already decoded, or why it has none.</summary>
internal interface IFrameSink
{
    void Encoded(ReadOnlySpan<byte> frame);

    /// <summary>A frame of the source's size, bottom row first.</summary>
    void Decoded(ReadOnlySpan<Color32> frame);

    void Failed(string reason);
}

/// <summary>Where camera frames come from: a real device or the stand-in image player.</summary>
internal interface IFrameSource : IDisposable
{
    int Width { get; }
    int Height { get; }
    void Start(IFrameSink sink);
    void Stop();
}

/// <summary>
/// A camera feed over any frame source. Frames arrive as encoded images (the device's JPEG,
/// its uncompressed frames as a bottom-up BMP, or the stand-in's image files) on the source's own
/// thread; each is decoded into the feed's latest frame, which the main thread copies out.
/// </summary>
internal sealed class CameraFeed : ICameraFeed, IFrameSink
{
    private readonly IFrameSource source;
    private readonly Lock frameLock = new();
    private Color32[] latest = [];
    private Color32[] decoding = [];
    private volatile string? error;
    private string? logged;

    public CameraFeed(IFrameSource source) => this.source = source;

    public int Width { get; private set; }
    public int Height { get; private set; }
    public bool IsPlaying { get; private set; }
    public long FramesReceived { get; private set; }
    public string? Error => error;

    public void Play()
    {
        if (IsPlaying) return;
        Width = source.Width;
        Height = source.Height;
        latest = new Color32[Width * Height];
        Array.Fill(latest, new Color32(0, 0, 0, 255));
        decoding = new Color32[Width * Height];
        source.Start(this);
        IsPlaying = true;
    }

    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        source.Stop();
    }

    public void GetPixels32(Color32[] destination)
    {
        lock (frameLock)
        {
            latest.AsSpan(0, Math.Min(latest.Length, destination.Length)).CopyTo(destination);
        }
    }

    public void Dispose()
    {
        Stop();
        source.Dispose();
    }

    public void Encoded(ReadOnlySpan<byte> encoded)
    {
        try
        {
            if (!FrameDecoder.Decode(encoded, Width, Height, decoding)) return;
        }
        catch (Exception e)
        {
            Failed($"A camera frame could not be decoded: {e.Message}");
            return;
        }
        Publish();
    }

    public void Decoded(ReadOnlySpan<Color32> frame)
    {
        if (frame.Length != decoding.Length) return;
        frame.CopyTo(decoding);
        Publish();
    }

    /// <summary>Keeps the reason for the screen and writes it to standard error, once for each new reason.</summary>
    public void Failed(string reason)
    {
        reason = CameraText.OneLine(reason);
        error = reason;
        if (reason == logged) return;
        logged = reason;
        Console.Error.WriteLine(reason);
    }

    private void Publish()
    {
        lock (frameLock)
        {
            (latest, decoding) = (decoding, latest);
            FramesReceived++;
        }
        error = null;
        logged = null;
    }
}

/// <summary>Messages about camera images, made safe to show: one line, no control characters (a NUL from a decoder included).</summary>
internal static class CameraText
{
    public static string OneLine(string text)
    {
        var chars = text.Select(c => char.IsControl(c) ? ' ' : c).ToArray();
        return string.Join(' ', new string(chars).Split(' ', StringSplitOptions.RemoveEmptyEntries));
    }
}

/// <summary>
/// Decodes one camera frame into 32-bit pixels, bottom row first, at the feed's size.
/// Uncompressed frames come as a BMP (24 or 32 bits, rows bottom-up as the feed wants them);
/// JPEG and PNG frames are decoded with stb_image. A frame of another size is scaled to fit.
/// </summary>
public static class FrameDecoder
{
    public static bool Decode(ReadOnlySpan<byte> data, int width, int height, Color32[] destination)
    {
        if (data.Length >= 54 && data[0] == 'B' && data[1] == 'M') return DecodeBmp(data, width, height, destination);
        var image = ImageResult.FromMemory(data.ToArray(), ColorComponents.RedGreenBlueAlpha);
        var pixels = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, Color32>(image.Data.AsSpan());
        // stb_image gives the top row first.
        Resample(pixels, image.Width, image.Height, topRowFirst: true, destination, width, height);
        return true;
    }

    /// <summary>Reads the size of an image file from its header, without decoding it.</summary>
    public static (int width, int height) ReadSize(string file)
    {
        using var stream = OpenImage(file, long.MaxValue);
        var header = new byte[54];
        int read = stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        if (read >= 26 && header[0] == 'B' && header[1] == 'M') return ReadSize(header);
        stream.Position = 0;
        var info = ImageInfo.FromStream(stream) ?? throw new InvalidDataException($"{file} is not an image that can be read (PNG, JPEG, BMP, TGA, GIF)");
        return (info.Width, info.Height);
    }

    /// <summary>
    /// Decodes an image file into <paramref name="destination"/> at the given size, bottom row first.
    /// Files larger than <paramref name="maxBytes"/> and images of more than <paramref name="maxPixels"/>
    /// are refused before anything is decoded.
    /// </summary>
    public static void DecodeFile(string file, int width, int height, Color32[] destination, long maxBytes, long maxPixels)
    {
        (int w, int h) = ReadSize(file);
        if ((long)w * h > maxPixels) throw new InvalidDataException($"the image is {w} x {h} pixels, more than the {maxPixels / 1_000_000} megapixels a camera image may have");
        using (OpenImage(file, maxBytes)) { } // refuses a file too large, a pipe or a device before it is decoded
        // Decoding a large image needs some hundreds of megabytes for a moment.
        if ((long)w * h > LARGE_IMAGE_PIXELS)
        {
            if (IsPng(file))
            {
                DecodeLargePng(file, width, height, destination);
                return;
            }
        }
        // Leptonica decodes into native memory, a large JPEG at a reduced size, and scales by area.
        Color32[] pixels = CardTranslator.Ocr.ImageFile.ReadPixels(file, width, height, out int dw, out int dh, out string? error)
            ?? throw new InvalidDataException(error ?? "not an image that can be decoded");
        if (dw == width && dh == height) pixels.CopyTo(destination, 0);
        else Resample(pixels, dw, dh, topRowFirst: false, destination, width, height);
    }

    private const long LARGE_IMAGE_PIXELS = 16_000_000;

    private static bool IsPng(string file)
    {
        Span<byte> signature = stackalloc byte[8];
        using var stream = File.OpenRead(file);
        return stream.ReadAtLeast(signature, 8, throwOnEndOfStream: false) == 8 && signature.SequenceEqual((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10]);
    }

    /// <summary>
    /// A large PNG decoded as three bytes a pixel (a quarter less than with alpha, and no second
    /// whole copy of its rows as Leptonica's reader keeps), then scaled to the frame.
    /// </summary>
    private static void DecodeLargePng(string file, int width, int height, Color32[] destination)
    {
        ImageResult image;
        using (var stream = File.OpenRead(file)) image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
        int sw = image.Width, sh = image.Height;
        byte[] rgb = image.Data;
        for (int y = 0; y < height; y++)
        {
            int sy = sh - 1 - (int)((long)y * sh / height);
            var row = destination.AsSpan(y * width, width);
            for (int x = 0; x < width; x++)
            {
                int i = (sy * sw + (int)((long)x * sw / width)) * 3;
                row[x] = new Color32(rgb[i], rgb[i + 1], rgb[i + 2], 255);
            }
        }
    }

    /// <summary>Opens a regular file of at most <paramref name="maxBytes"/>; a pipe, device or huge file is refused.</summary>
    private static FileStream OpenImage(string file, long maxBytes)
    {
        if (CardTranslator.Ocr.ImageFile.NotRegularFileReason(file) is { } reason) throw new InvalidDataException($"{file}: {reason}");
        var info = new FileInfo(file);
        if (!info.Exists) throw new FileNotFoundException($"{file} does not exist");
        if ((info.Attributes & FileAttributes.Directory) != 0) throw new InvalidDataException($"{file} is a folder");
        if (info.Length > maxBytes) throw new InvalidDataException($"{file} is {info.Length / (1024 * 1024)} MB, more than the {maxBytes / (1024 * 1024)} MB a camera image may have");
        var stream = new FileStream(file, new FileStreamOptions { Mode = FileMode.Open, Access = FileAccess.Read, Share = FileShare.ReadWrite, Options = FileOptions.SequentialScan });
        // A pipe or device reports no length of its own; only regular files are images.
        if (!stream.CanSeek)
        {
            stream.Dispose();
            throw new InvalidDataException($"{file} is not a regular file");
        }
        return stream;
    }

    /// <summary>Reads the size of an encoded image without decoding it.</summary>
    public static (int width, int height) ReadSize(byte[] data)
    {
        if (data.Length >= 54 && data[0] == 'B' && data[1] == 'M')
            return (BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(18)), Math.Abs(BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(22))));
        using var stream = new MemoryStream(data);
        var info = ImageInfo.FromStream(stream) ?? throw new InvalidDataException("not an image that can be read (PNG, JPEG, BMP, TGA, GIF)");
        return (info.Width, info.Height);
    }

    private static bool DecodeBmp(ReadOnlySpan<byte> data, int width, int height, Color32[] destination)
    {
        int offset = BinaryPrimitives.ReadInt32LittleEndian(data[10..]);
        int w = BinaryPrimitives.ReadInt32LittleEndian(data[18..]);
        int hRaw = BinaryPrimitives.ReadInt32LittleEndian(data[22..]);
        int bits = BinaryPrimitives.ReadInt16LittleEndian(data[28..]);
        int compression = BinaryPrimitives.ReadInt32LittleEndian(data[30..]);
        if (bits is not (24 or 32) || compression is not (0 or 3) || w <= 0 || hRaw == 0)
            throw new InvalidDataException($"unsupported frame: {bits}-bit BMP, compression {compression}");
        int h = Math.Abs(hRaw);
        bool topDown = hRaw < 0;
        int bytesPerPixel = bits / 8;
        int stride = (w * bytesPerPixel + 3) & ~3;
        if (offset < 0 || (long)offset + (long)stride * h > data.Length) throw new InvalidDataException("truncated BMP frame");
        var pixels = w == width && h == height ? destination : new Color32[w * h];
        for (int row = 0; row < h; row++)
        {
            // BMP rows are stored bottom-up unless the height is negative.
            int srcRow = topDown ? h - 1 - row : row;
            var src = data.Slice(offset + srcRow * stride, w * bytesPerPixel);
            var dst = pixels.AsSpan(row * w, w);
            for (int x = 0, i = 0; x < w; x++, i += bytesPerPixel)
                dst[x] = new Color32(src[i + 2], src[i + 1], src[i], 255);
        }
        if (!ReferenceEquals(pixels, destination)) Resample(pixels, w, h, topRowFirst: false, destination, width, height);
        return true;
    }

    /// <summary>Nearest-neighbour scaling into a bottom-row-first destination.</summary>
    private static void Resample(ReadOnlySpan<Color32> source, int sw, int sh, bool topRowFirst, Color32[] destination, int dw, int dh)
    {
        if (sw == dw && sh == dh && !topRowFirst) { source.CopyTo(destination); return; }
        for (int y = 0; y < dh; y++)
        {
            int sy = (int)((long)y * sh / dh);
            if (topRowFirst) sy = sh - 1 - sy;
            var srcRow = source.Slice(sy * sw, sw);
            var dstRow = destination.AsSpan(y * dw, dw);
            if (sw == dw) { srcRow.CopyTo(dstRow); continue; }
            for (int x = 0; x < dw; x++) dstRow[x] = srcRow[(int)((long)x * sw / dw)];
        }
    }
}

/// <summary>
/// A stand-in camera that plays an image file, or the images of a folder in turn (each for a few
/// seconds), as if a camera filmed them. Frames have the requested camera size; each image is
/// placed in the middle at its own scale, or scaled down to fit when larger, as a camera held over
/// a printed card would see it. Only the image on show is read: it is decoded once and again only
/// when the file changes. One thread does all decoding, so decodes never overlap.
/// </summary>
internal sealed class ImageFileSource : IFrameSource
{
    public const double SecondsPerImage = 3;
    private const int FramesPerSecond = 15;

    /// <summary>The largest image file read (a 50-megapixel PNG is about 150 MB).</summary>
    public const long MAX_FILE_BYTES = 256L * 1024 * 1024;

    /// <summary>The largest image decoded; its pixels alone take 4 bytes each.</summary>
    public const long MAX_PIXELS = 60_000_000;

    private readonly IReadOnlyList<string> files;
    private Thread? thread;
    private volatile bool running;
    private readonly AutoResetEvent wake = new(false);

    /// <summary>Frames of the requested size; without one, of the first image's own size.</summary>
    public ImageFileSource(string path, int requestedWidth = int.MaxValue, int requestedHeight = int.MaxValue)
    {
        files = Directory.Exists(path)
            ? Directory.EnumerateFiles(path).Where(IsImageFile).Order(StringComparer.Ordinal).ToList()
            : [path];
        if (files.Count == 0) throw new InvalidDataException($"the folder {path} holds no PNG, JPEG or BMP image");
        (int w, int h) = FrameDecoder.ReadSize(files[0]);
        (Width, Height) = requestedWidth == int.MaxValue || requestedHeight == int.MaxValue
            ? (w, h)
            : (requestedWidth, requestedHeight);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>How many times an image was decoded; each file once unless it changes.</summary>
    public int Decodes { get; private set; }

    public static bool IsImageFile(string file) =>
        Path.GetExtension(file).ToLowerInvariant() is ".png" or ".jpg" or ".jpeg" or ".bmp";

    /// <summary>The size an image of w × h takes in a frame of at most maxW × maxH, keeping its shape.</summary>
    internal static (int width, int height) FitWithin((int w, int h) size, int maxW, int maxH)
    {
        (int w, int h) = size;
        if (w <= maxW && h <= maxH) return (w, h);
        double scale = Math.Min((double)maxW / w, (double)maxH / h);
        return (Math.Max(1, (int)(w * scale)), Math.Max(1, (int)(h * scale)));
    }

    public void Start(IFrameSink sink)
    {
        Stop();
        running = true;
        thread = new Thread(() => Play(sink)) { IsBackground = true, Name = "Stand-in camera" };
        thread.Start();
    }

    public void Stop()
    {
        running = false;
        wake.Set();
        if (thread is { } t && t != Thread.CurrentThread) t.Join(TimeSpan.FromSeconds(5));
        thread = null;
    }

    public void Dispose() => Stop();

    private void Play(IFrameSink sink)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int shown = -1;
        (long length, DateTime written) shownVersion = default;
        var frame = new Color32[Width * Height];
        Color32[] picture = [];
        while (running)
        {
            int index = (int)(clock.Elapsed.TotalSeconds / SecondsPerImage % files.Count);
            string file = files[index];
            var version = Version(file);
            if (index != shown || version != shownVersion)
            {
                shown = index;
                shownVersion = version;
                try
                {
                    Decodes++;
                    (int w, int h) = FitWithin(FrameDecoder.ReadSize(file), Width, Height);
                    if (w == Width && h == Height)
                        FrameDecoder.DecodeFile(file, w, h, frame, MAX_FILE_BYTES, MAX_PIXELS);
                    else
                    {
                        if (picture.Length != w * h) picture = new Color32[w * h];
                        FrameDecoder.DecodeFile(file, w, h, picture, MAX_FILE_BYTES, MAX_PIXELS);
                        CardTranslator.Ocr.CameraView.PlaceInFrame(picture, w, h, frame, Width, Height);
                    }
                    sink.Decoded(frame);
                }
                catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or OutOfMemoryException)
                {
                    sink.Failed($"The camera image {file} cannot be shown: {e.Message}");
                }
            }
            wake.WaitOne(1000 / FramesPerSecond);
        }
    }

    private static (long, DateTime) Version(string file)
    {
        try
        {
            var info = new FileInfo(file);
            return info.Exists ? (info.Length, info.LastWriteTimeUtc) : (-1, default);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (-1, default);
        }
    }
}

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
            var image = scope.Buffer.ReferImage();
            sink.Encoded(image.AsSpan());
        }).GetAwaiter().GetResult();
        device.StartAsync().GetAwaiter().GetResult();
    }

    public void Stop()
    {
        var d = device;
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

/// <summary>
/// The app's cameras: the stand-in image player first when one is configured, then every
/// device FlashCap finds.
/// </summary>
public sealed class CameraDevices(string? standInPath) : ICameraDevices
{
    public const string StandInKind = "image";
    private IReadOnlyList<(CameraDeviceInfo info, CaptureDeviceDescriptor? descriptor)>? devices;

    public IReadOnlyList<CameraDeviceInfo> Devices => Enumerate().Select(d => d.info).ToList();

    public ICameraFeed Open(CameraDeviceInfo device, int requestedWidth, int requestedHeight)
    {
        var entry = Enumerate().First(d => d.info == device);
        if (entry.descriptor is null) return new CameraFeed(new ImageFileSource(standInPath!, requestedWidth, requestedHeight));
        var characteristics = FlashCapSource.Choose(entry.descriptor, requestedWidth, requestedHeight)
            ?? throw new InvalidOperationException($"The camera \"{device.Name}\" offers no frame format the app can read.");
        return new CameraFeed(new FlashCapSource(entry.descriptor, characteristics));
    }

    private IReadOnlyList<(CameraDeviceInfo info, CaptureDeviceDescriptor? descriptor)> Enumerate()
    {
        if (devices is not null) return devices;
        var list = new List<(CameraDeviceInfo info, CaptureDeviceDescriptor? descriptor)>();
        if (standInPath is not null)
        {
            if (File.Exists(standInPath) || Directory.Exists(standInPath))
                list.Add((new CameraDeviceInfo($"Images: {standInPath}", StandInKind), null));
            else
                Console.Error.WriteLine($"The camera image \"{standInPath}\" does not exist; no stand-in camera is offered.");
        }
        try
        {
            foreach (var descriptor in new FlashCap.CaptureDevices().EnumerateDescriptors())
                if (descriptor.Characteristics.Any(c => c.PixelFormat != PixelFormats.Unknown))
                    list.Add((new CameraDeviceInfo(descriptor.Name, descriptor.DeviceType.ToString()), descriptor));
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Camera devices could not be listed: {e.Message}");
        }
        return devices = list;
    }
}
