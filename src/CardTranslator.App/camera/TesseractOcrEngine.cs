using CardTranslator.App.Settings;
using CardTranslator.Ocr;

namespace CardTranslator.App.Camera;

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

    public PreparedImage? Prepare(Color32[] frame, int width, int height, CameraRange range, int nudge) =>
        CameraView.Prepare(frame, width, height, range, nudge);

    public string? Recognize(PreparedImage image) => wrapper.Recognize(image);

    public bool readUpsideDown => wrapper.readUpsideDown;

    public string? errorMsg => setupError ?? wrapper.errorMsg;

    public void Close() => wrapper.Close();
}
