namespace CardTranslator.App.Platform;

/// <summary>An advertising component that can be asked to hide its ad before a screen changes.</summary>
public interface IAdComponent
{
    /// <summary>A destroyed component counts as absent.</summary>
    bool IsDestroyed { get; }

    void Hide();
}
