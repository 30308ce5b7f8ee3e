namespace CardTranslator.App.Settings;

/// <summary>
/// What the user was working on, kept across screens and restarts: the single-card screen's input
/// and the last card list. Setting a value marks it to be saved.
/// </summary>
public interface ISession
{
    string SingleCardInput { get; set; }

    /// <summary>The cards of the last list, and whether they were blocks between blank lines; null when there is none.</summary>
    SavedCardList? CardList { get; set; }
}

public sealed record SavedCardList(IReadOnlyList<string> Cards, bool Blocks);
