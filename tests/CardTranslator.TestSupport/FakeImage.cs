using CardTranslator.App.Camera;
using CardTranslator.App.Elements;

namespace CardTranslator.TestSupport;

/// <summary>An image widget that keeps the texture it is given.</summary>
public sealed class FakeImage : FakeElement, IImageWidget
{
    public FakeImage(string name, FakeElement? parent) : base(name, parent) => Rect.Owner = this;
    public Texture32? Texture { get; set; }
}
