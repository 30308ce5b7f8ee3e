using CardTranslator.App.Platform;

namespace CardTranslator.TestSupport;

/// <summary>Counts the requests for windowed mode.</summary>
public sealed class FakeDisplay : IDisplay
{
    public int WindowedCalls;
    public void SetWindowed() => WindowedCalls++;
}
