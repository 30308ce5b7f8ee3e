namespace CardTranslator.App.Platform;

/// <summary>An image widget that shows a texture.</summary>
public interface IImageWidget : IElement
{
    Texture32? Texture { get; set; }
}
