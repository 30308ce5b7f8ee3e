namespace CardTranslator.App.Camera;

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
        if (files.Count == 0) throw new InvalidDataException($"the folder {path} holds no PNG, JPEG, BMP or TIFF image");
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
        Path.GetExtension(file).ToLowerInvariant() is ".png" or ".jpg" or ".jpeg" or ".bmp" or ".tif" or ".tiff";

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
                catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or OutOfMemoryException or OverflowException)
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
