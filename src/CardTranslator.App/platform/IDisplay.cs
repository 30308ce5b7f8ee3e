namespace CardTranslator.App.Platform;

/// <summary>The app window's display mode.</summary>
public interface IDisplay
{
    void SetWindowed();
}
