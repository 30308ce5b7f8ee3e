namespace CardTranslator.App.Platform;

/// <summary>The system clipboard, as text.</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text, or the empty string when it holds none.</summary>
    string GetText();

    void SetText(string text);
}
