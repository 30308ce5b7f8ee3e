using CardTranslator.App.Camera;

namespace CardTranslator.App.Elements;

/// <summary>An image widget that shows a texture.</summary>
public interface IImageWidget : IElement
{
    Texture32? Texture { get; set; }
}
