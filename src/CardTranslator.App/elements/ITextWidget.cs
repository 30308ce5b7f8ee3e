namespace CardTranslator.App.Elements;

/// <summary>A text widget that renders colour and size mark-up.</summary>
public interface ITextWidget : IElement
{
    /// <summary>The marked-up text as given; the widget shows it styled, never the tags.</summary>
    string Text { get; set; }

    /// <summary>The height the text needs when wrapped at the given width.</summary>
    float GetPreferredHeight(float width);
}
