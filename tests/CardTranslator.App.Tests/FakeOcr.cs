using CardTranslator.App.Camera;
using CardTranslator.Ocr;

namespace CardTranslator.App.Tests;

/// <summary>An OCR engine that returns the text the test sets, can be held while it recognises, and notices use after it is closed.</summary>
internal sealed class FakeOcr : IOcrEngine
{
    public bool InitResult = true;
    public string? Text;
    public IOcrTexture? LastTexture;
    public int Recognitions;
    public bool Closed;
    /// <summary>The prepared range the preview shows and a run reads; none by default, so the screen thresholds at a fixed level.</summary>
    public Func<int, int, PreparedImage?> PrepareResult = (_, _) => null;
    /// <summary>When set, the range is prepared by the OCR library itself, as the real engine does.</summary>
    public bool RealPreparation;
    public int? LastNudge;
    public PreparedImage? LastPrepared;
    public bool Init(string lang) => InitResult;
    public ManualResetEventSlim? Hold;
    public readonly ManualResetEventSlim Recognising = new();
    public string? RecognizeFromTexture(IOcrTexture texture, bool doCopy)
    {
        Recognitions++;
        LastTexture = texture;
        Recognising.Set();
        Hold?.Wait(TimeSpan.FromSeconds(10));
        return Closed ? throw new InvalidOperationException("recognition on a closed engine") : Text;
    }
    public PreparedImage? Prepare(Color32[] frame, int width, int height, CameraRange range, int nudge)
    {
        LastNudge = nudge;
        return RealPreparation ? CameraView.Prepare(frame, width, height, range, nudge) : PrepareResult(range.width, range.height);
    }
    public string? Recognize(PreparedImage image)
    {
        LastPrepared = image;
        return RecognizeFromTexture(new OcrTexture32(image.width, image.height), false);
    }
    /// <summary>What the engine says of the last recognition: its image was read upside down.</summary>
    public bool ReadUpsideDown;
    public bool readUpsideDown => ReadUpsideDown;
    public string? errorMsg => InitResult ? null : "no trained data";
    public void Close() => Closed = true;
}
