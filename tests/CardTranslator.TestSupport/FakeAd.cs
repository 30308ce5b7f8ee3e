using CardTranslator.App.Platform;

namespace CardTranslator.TestSupport;

/// <summary>An ad component that counts the requests to hide it.</summary>
public sealed class FakeAd : IAdComponent
{
    public int Hides;
    public bool IsDestroyed { get; set; }
    public void Hide() => Hides++;
}
