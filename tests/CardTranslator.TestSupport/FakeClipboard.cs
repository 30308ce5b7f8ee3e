using CardTranslator.App.Platform;

namespace CardTranslator.TestSupport;

/// <summary>A clipboard in memory that counts its writes.</summary>
public sealed class FakeClipboard : IClipboard
{
    public string Text = "";
    public int Writes;
    public string GetText() => Text;
    public void SetText(string text) { Text = text; Writes++; }
}
