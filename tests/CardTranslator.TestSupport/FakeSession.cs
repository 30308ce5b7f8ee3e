using CardTranslator.App.Settings;

namespace CardTranslator.TestSupport;

/// <summary>A session kept in memory, as the app keeps it between screens.</summary>
public sealed class FakeSession : ISession
{
    public string SingleCardInput { get; set; } = "";
    public SavedCardList? CardList { get; set; }
}
