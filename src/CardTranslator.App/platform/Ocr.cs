using CardTranslator.Ocr;

namespace CardTranslator.App.Platform;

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

/// <summary>The Tesseract engine of the OCR library, with the app's data and asset folders.</summary>
public sealed class TesseractOcrEngine(IAppStorage storage) : IOcrEngine
{
    private readonly TesseractWrapper_And wrapper = new() { assetsPath = storage.AssetsFolder };
    private string? setupError;

    public bool Init(string lang)
    {
        try
        {
            // Asking for the private folder creates it; a data folder that cannot be created (a
            // file in its place) is reported like any other failed initialisation.
            wrapper.privateDataPath = storage.PrivateFolder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            setupError = "The app's data folder cannot be created: " + e.Message;
            return false;
        }
        return wrapper.Init(lang);
    }

    public string? RecognizeFromTexture(IOcrTexture texture, bool doCopy) => wrapper.RecognizeFromTexture(texture, doCopy);

    public bool Threshold(Color32[] pixels, int width, int height, int nudge) =>
        TesseractWrapper_And.Threshold(pixels, width, height, nudge);

    public string? errorMsg => setupError ?? wrapper.errorMsg;

    public void Close() => wrapper.Close();
}
