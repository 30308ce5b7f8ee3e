/*
 * Serves one frame of width times height pixels, all the same opaque colour until a test replaces
 * Frame, and records whether it is playing or disposed.
 */
using CardTranslator.App.Camera;

namespace CardTranslator.TestSupport;

/// <summary>A camera feed of one still frame, which the test can change.</summary>
public sealed class FakeFeed(int width, int height) : ICameraFeed
{
    public Color32[] Frame = Enumerable.Repeat(new Color32(10, 20, 30, 255), width * height).ToArray();
    public int Width { get; } = width;
    public int Height { get; } = height;
    public bool IsPlaying { get; private set; }
    public bool Disposed;
    public string? Error { get; set; }
    public bool HasFrame { get; set; } = true;
    public void Play() => IsPlaying = true;
    public void Stop() => IsPlaying = false;
    /// <summary>
    /// The destination needs at least Frame.Length elements, or CopyTo throws; a 4 by 2 feed needs
    /// 8.
    /// </summary>
    public void GetPixels32(Color32[] destination) => Frame.CopyTo(destination, 0);
    public void Dispose() { Stop(); Disposed = true; }
}
