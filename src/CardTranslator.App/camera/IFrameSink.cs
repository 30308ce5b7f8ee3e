namespace CardTranslator.App.Camera;

/// <summary>Where a frame source delivers: encoded frames, frames already decoded, or why it has none.</summary>
internal interface IFrameSink
{
    void Encoded(ReadOnlySpan<byte> frame);

    /// <summary>A frame of the source's size, bottom row first.</summary>
    void Decoded(ReadOnlySpan<Color32> frame);

    void Failed(string reason);
}
