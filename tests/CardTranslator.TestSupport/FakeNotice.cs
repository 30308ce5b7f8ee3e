using CardTranslator.App.Host;

namespace CardTranslator.TestSupport;

/// <summary>Keeps the messages the screens show.</summary>
public sealed class FakeNotice : INotice
{
    public readonly List<string> Shown = [];
    public void Show(string message) => Shown.Add(message);
}
