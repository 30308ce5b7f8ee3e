namespace CardTranslator.App.Camera;

/// <summary>A camera feed delivering 32-bit frames, bottom row first.</summary>
public interface ICameraFeed : IDisposable
{
    /// <summary>The frame size; known once the feed has been started.</summary>
    int Width { get; }
    int Height { get; }
    bool IsPlaying { get; }
    void Play();
    void Stop();

    /// <summary>Whether a frame has arrived since the feed started; until then its frames are black.</summary>
    bool HasFrame { get; }

    /// <summary>Grows with every new frame, so a still picture need not be worked on again; -1 when the feed cannot tell.</summary>
    long FrameNumber => -1;

    /// <summary>Copies the latest frame (Width × Height pixels, bottom row first) into <paramref name="destination"/>.</summary>
    void GetPixels32(Color32[] destination);

    /// <summary>Why the latest frames cannot be shown (an image that cannot be decoded), on one line; null while frames arrive.</summary>
    string? Error { get; }
}
