namespace CardTranslator.App.Host;

/// <summary>A short message shown over the screen for a moment ("コピーしました").</summary>
public interface INotice
{
    void Show(string message);
}
