using CardTranslator.App.Elements;
using Microsoft.Xna.Framework;
using Myra.Graphics2D.UI;

namespace CardTranslator.App.Ui;

/// <summary>
/// Lays out a live view, its tools and a text result (the children whose _Region is "View",
/// "Tools" and "Text") so that the text keeps a readable line length, from <see cref="MinChars"/>
/// to <see cref="MaxChars"/> full-width characters of its own font, at any window size.
/// In a wide window the text and, above it, the tools make a column beside the view, taking
/// <see cref="TextShare"/> of the width within those bounds. Otherwise (narrow or tall windows)
/// the view spans the width and the text sits below it, <see cref="BottomShare"/> of the height,
/// with the tools in a column at its side. A window too narrow for <see cref="MinChars"/> and the
/// tools gives the text what is left beside a tools column of <see cref="MinToolsChars"/>.
/// </summary>
public class ViewWithTextLayout : Container
{
    public int MinChars { get; set; } = 30;
    public int MaxChars { get; set; } = 40;
    public float TextShare { get; set; } = 0.42f;
    public float BottomShare { get; set; } = 0.42f;

    /// <summary>
    /// The narrowest width, in full-width characters of the text's font, at which the text goes
    /// beside the view (in a window at least as wide as tall): 1300 pixels at the normal text
    /// size, more for larger text, so that the view keeps room for its controls.
    /// </summary>
    public int SideBySideFromChars { get; set; } = 65;

    /// <summary>The narrowest the tools column gets, in full-width characters of the text's font (so that it grows with larger text).</summary>
    public float MinToolsChars { get; set; } = 8;
    public int Spacing { get; set; } = 12;

    /// <summary>Room around the text's lines inside the text region: its padding and scroll bar.</summary>
    public int TextExtra { get; set; } = 24;

    /// <summary>How the children were last arranged: true when the text is beside the view.</summary>
    public bool SideBySide { get; private set; }

    protected override Point InternalMeasure(Point availableSize) => Point.Zero;

    protected override void InternalArrange()
    {
        var b = ActualBounds;
        Widget? view = Region("View"), tools = Region("Tools"), text = Region("Text");
        float em = ReadableColumn.EmOf(text);
        int minText = (int)MathF.Ceiling(MinChars * em) + TextExtra;
        int maxText = (int)MathF.Ceiling(MaxChars * em) + TextExtra;
        SideBySide = b.Width >= SideBySideFromChars * em && b.Width >= b.Height;
        if (SideBySide)
        {
            int w = Math.Clamp((int)(b.Width * TextShare), minText, maxText);
            int toolsHeight = tools is null ? 0 : Math.Min(b.Height / 2, tools.Measure(new Point(w, b.Height)).Y);
            view?.Arrange(new Rectangle(b.X, b.Y, Math.Max(0, b.Width - w - Spacing), b.Height));
            int x = b.Right - w;
            tools?.Arrange(new Rectangle(x, b.Y, w, toolsHeight));
            int textTop = b.Y + (tools is null ? 0 : toolsHeight + Spacing);
            text?.Arrange(new Rectangle(x, textTop, w, Math.Max(0, b.Bottom - textTop)));
            return;
        }
        int bottom = (int)(b.Height * BottomShare);
        view?.Arrange(new Rectangle(b.X, b.Y, b.Width, Math.Max(0, b.Height - bottom - Spacing)));
        int toolsWidth = tools is null ? 0 : Math.Max((int)MathF.Ceiling(MinToolsChars * em), b.Width - maxText - Spacing);
        int textWidth = Math.Max(0, b.Width - toolsWidth - (tools is null ? 0 : Spacing));
        text?.Arrange(new Rectangle(b.X, b.Bottom - bottom, textWidth, bottom));
        tools?.Arrange(new Rectangle(b.Right - toolsWidth, b.Bottom - bottom, toolsWidth, bottom));
    }

    private Widget? Region(string name) =>
        Widgets.FirstOrDefault(w => w.Visible && w.UserData is not null && w.UserData.TryGetValue("_Region", out var r) && r == name);
}
