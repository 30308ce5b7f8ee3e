using Microsoft.Xna.Framework;
using Myra.Graphics2D.UI;

namespace CardTranslator.App.Ui;

/// <summary>
/// A screen's title bar: its children in one row, left to right, <see cref="Spacing"/> apart,
/// each at its own width but the title (the child whose _Region is "Title"), which gets what the
/// others leave and wraps its text in it. So at large text sizes the row grows taller instead of
/// pushing a control out of the window. (A grid's fill column is measured at the grid's whole
/// width, so a wrapping label in one is cut instead of given a second line.)
/// </summary>
public class TitleRow : Container
{
    public int Spacing { get; set; } = 16;

    private Widget? Title => Widgets.FirstOrDefault(w => w.Visible && w.UserData is not null && w.UserData.TryGetValue("_Region", out var r) && r == "Title");

    /// <summary>The width of the controls beside the title and the spaces between all the children.</summary>
    private int OthersWidth(Point available, Widget? title)
    {
        var shown = Widgets.Where(w => w.Visible).ToList();
        return shown.Where(w => w != title).Sum(w => w.Measure(available).X) + Spacing * Math.Max(0, shown.Count - 1);
    }

    /// <summary>The title's width in a row of the given width: its one-line width, or what is left when that does not fit.</summary>
    private int TitleWidth(Widget title, Point available) =>
        Math.Min(title.Measure(new Point(int.MaxValue / 2, available.Y)).X, Math.Max(0, available.X - OthersWidth(available, title)));

    protected override Point InternalMeasure(Point availableSize)
    {
        var title = Title;
        int width = OthersWidth(availableSize, title), height = 0;
        foreach (var w in Widgets.Where(w => w.Visible && w != title)) height = Math.Max(height, w.Measure(availableSize).Y);
        if (title is not null)
        {
            int titleWidth = TitleWidth(title, availableSize);
            width += titleWidth;
            height = Math.Max(height, title.Measure(new Point(titleWidth, availableSize.Y)).Y);
        }
        return new Point(width, height);
    }

    protected override void InternalArrange()
    {
        var b = ActualBounds;
        var title = Title;
        var available = new Point(b.Width, b.Height);
        int titleWidth = title is null ? 0 : TitleWidth(title, available);
        int x = b.X;
        foreach (var child in Widgets.Where(w => w.Visible))
        {
            int w = child == title ? titleWidth : child.Measure(available).X;
            child.Arrange(new Rectangle(x, b.Y, w, b.Height));
            x += w + Spacing;
        }
    }
}
