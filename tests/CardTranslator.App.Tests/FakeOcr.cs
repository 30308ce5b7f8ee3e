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
    public Func<Color32[], int, int, int, bool> ThresholdResult = (_, _, _, _) => false;
    public int? LastNudge;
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
    public bool Threshold(Color32[] pixels, int width, int height, int nudge) { LastNudge = nudge; return ThresholdResult(pixels, width, height, nudge); }
    public string? errorMsg => InitResult ? null : "no trained data";
    public void Close() => Closed = true;
}
