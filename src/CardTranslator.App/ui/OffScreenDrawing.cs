using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace CardTranslator.App.Ui;

/// <summary>
/// Draws a widget once where no one sees it. The first time a font draws a character, the
/// character's glyph is rasterized into the font's atlas, and the first time a widget draws, its
/// layout and drawing code runs for the first time: for a long Japanese result that is 5–9 ms of
/// the frame that shows it. Drawn beforehand, off the screen, that frame draws like any other.
/// </summary>
internal static class OffScreenDrawing
{
    // The glyphs are made as the text is drawn, wherever it lands: a small target is enough, and
    // the rasterizer has next to nothing to fill.
    private const int TargetSize = 64;

    /// <summary>Lays the widget out at the given width and draws all of it into a target that is never shown.</summary>
    public static void Draw(GraphicsDevice device, Widget widget, int width)
    {
        var size = widget.Measure(new Point(width, int.MaxValue / 2));
        widget.Arrange(new Rectangle(0, 0, width, size.Y));
        var previous = device.GetRenderTargets();
        using var target = new RenderTarget2D(device, TargetSize, TargetSize);
        device.SetRenderTarget(target);
        try
        {
            using var context = new RenderContext { Scissor = new Rectangle(0, 0, TargetSize, TargetSize) };
            context.Begin();
            widget.Render(context);
            context.End();
        }
        finally
        {
            device.SetRenderTargets(previous);
        }
    }
}
