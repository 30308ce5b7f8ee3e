namespace CardTranslator.App.Camera;

/// <summary>Where camera frames come from: a real device or the stand-in image player.</summary>
internal interface IFrameSource : IDisposable
{
    int Width { get; }
    int Height { get; }
    void Start(IFrameSink sink);
    void Stop();
}
