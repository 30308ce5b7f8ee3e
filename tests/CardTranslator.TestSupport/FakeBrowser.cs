using CardTranslator.App.Platform;

namespace CardTranslator.TestSupport;

/// <summary>Records the addresses it is asked to open.</summary>
public sealed class FakeBrowser : IBrowser
{
    public readonly List<string> Opened = [];
    public bool Open(string url) { Opened.Add(url); return true; }
}
