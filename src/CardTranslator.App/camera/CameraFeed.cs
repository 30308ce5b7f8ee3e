namespace CardTranslator.App.Camera;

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
    private volatile bool hasFrame;
    private string? logged;

    public CameraFeed(IFrameSource source) => this.source = source;

    public int Width { get; private set; }
    public int Height { get; private set; }
    public bool IsPlaying { get; private set; }
    public string? Error => error;
    public bool HasFrame => hasFrame;
    public long FrameNumber => Interlocked.Read(ref frameNumber);
    private long frameNumber;

    public void Play()
    {
        if (IsPlaying) return;
        Width = source.Width;
        Height = source.Height;
        latest = new Color32[Width * Height];
        Array.Fill(latest, new Color32(0, 0, 0, 255));
        decoding = new Color32[Width * Height];
        hasFrame = false;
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
        reason = CameraMessage.OneLine(reason);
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
        }
        hasFrame = true;
        Interlocked.Increment(ref frameNumber);
        error = null;
        logged = null;
    }
}
