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
    /// Applies the automatic threshold to the first width × height pixels of a block (bottom row
    /// first) in place, making them black and white, nudged by the brightness buttons (positive:
    /// more black); false when there is none, and the screen then thresholds at a fixed level.
    /// Safe on any thread.
    /// </summary>
    bool Threshold(Color32[] pixels, int width, int height, int nudge);

    string? errorMsg { get; }

    void Close();
}
