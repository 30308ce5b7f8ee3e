/*
 * Exposes a TextureView as an image element by passing its texture straight through to the view.
 */
using CardTranslator.App.Camera;
using CardTranslator.App.Ui;

namespace CardTranslator.App.Elements;

internal sealed class MyraImageWidget(MyraLayoutInstance layout, TextureView view) : MyraElement(layout, view), IImageWidget
{
    public Texture32? Texture
    {
        get => view.Texture;
        set => view.Texture = value;
    }
}
