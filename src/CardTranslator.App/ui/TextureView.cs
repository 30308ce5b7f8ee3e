using CardTranslator.App.Camera;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework;
using Myra.Graphics2D.UI;
using Myra.Graphics2D;
using Myra;

namespace CardTranslator.App.Ui;

/// <summary>
/// Shows a <see cref="Texture32"/>, fitted inside the widget with the aspect ratio given by
/// <see cref="AspectWidth"/>:<see cref="AspectHeight"/> (the texture's own when not set),
/// centred. The pixels are uploaded when the texture has been applied since the last draw.
/// </summary>
public class TextureView : Widget
{
    private Texture2D? gpu;
    private Texture32? source;
    private int uploadedVersion = -1;
    private byte[] staging = [];

    public Texture32? Texture
    {
        get => source;
        set { source = value; uploadedVersion = -1; }
    }

    public float AspectWidth { get; set; }
    public float AspectHeight { get; set; }

    /// <summary>The rectangle, in window coordinates, where the texture was last drawn.</summary>
    public Rectangle DrawnBounds { get; private set; }

    public override void InternalRender(RenderContext context)
    {
        var texture = source;
        if (texture is null) return;
        Upload(texture);
        if (gpu is null) return;
        var bounds = ActualBounds;
        float aw = AspectWidth > 0 && AspectHeight > 0 ? AspectWidth : texture.Width;
        float ah = AspectWidth > 0 && AspectHeight > 0 ? AspectHeight : texture.Height;
        float scale = Math.Min(bounds.Width / aw, bounds.Height / ah);
        int w = (int)(aw * scale), h = (int)(ah * scale);
        var dest = new Rectangle(bounds.X + (bounds.Width - w) / 2, bounds.Y + (bounds.Height - h) / 2, w, h);
        var topLeft = ToGlobal(dest.Location);
        DrawnBounds = new Rectangle(topLeft.X, topLeft.Y, w, h);
        context.Draw(gpu, dest, Color.White);
    }

    private void Upload(Texture32 texture)
    {
        if (uploadedVersion == texture.Version && gpu is not null && gpu.Width == texture.Width && gpu.Height == texture.Height) return;
        var device = MyraEnvironment.GraphicsDevice;
        if (gpu is null || gpu.Width != texture.Width || gpu.Height != texture.Height)
        {
            gpu?.Dispose();
            gpu = new Texture2D(device, texture.Width, texture.Height, false, SurfaceFormat.Color);
        }
        // The store keeps the bottom row first; the GPU wants the top row first.
        int rowBytes = texture.Width * 4;
        if (staging.Length != rowBytes * texture.Height) staging = new byte[rowBytes * texture.Height];
        var bytes = System.Runtime.InteropServices.MemoryMarshal.AsBytes(texture.Pixels);
        for (int row = 0; row < texture.Height; row++)
            bytes.Slice(row * rowBytes, rowBytes).CopyTo(staging.AsSpan((texture.Height - 1 - row) * rowBytes, rowBytes));
        gpu.SetData(staging);
        uploadedVersion = texture.Version;
    }
}
