namespace CardTranslator.App.Platform.Ui;

internal sealed class MyraImageWidget(MyraLayoutInstance layout, TextureView view) : MyraElement(layout, view), IImageWidget
{
    public Texture32? Texture
    {
        get => view.Texture;
        set => view.Texture = value;
    }
}
