using CardTranslator.Ocr;

namespace CardTranslator.App.Camera;

/// <summary>What the camera screen needs of an OCR engine.</summary>
public interface IOcrEngine
{
    /// <summary>Initialises for a language, installing the packaged trained data on first use.</summary>
    bool Init(string lang);

    /// <summary>The text recognised in the texture, or null when there is none.</summary>
    string? RecognizeFromTexture(IOcrTexture texture, bool doCopy);

    /// <summary>
    /// The range of a camera frame (bottom row first) prepared for reading, nudged by the
    /// brightness buttons (positive: more black): what the preview shows and <see cref="Recognize"/>
    /// reads. Null when there is none, and the screen then thresholds at a fixed level. Needs no
    /// engine; safe on any thread.
    /// </summary>
    PreparedImage? Prepare(Color32[] frame, int width, int height, CameraRange range, int nudge);

    /// <summary>The text recognised in a prepared range, read as it is; null when there is none.</summary>
    string? Recognize(PreparedImage image);

    /// <summary>Whether the last recognition read its image turned upside down (its text's way up was unsure).</summary>
    bool readUpsideDown { get; }

    string? errorMsg { get; }

    void Close();
}
