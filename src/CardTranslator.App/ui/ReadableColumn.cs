using Microsoft.Xna.Framework;
using Myra.Graphics2D.UI;
using CardTranslator.App.Elements;

namespace CardTranslator.App.Ui;

/// <summary>
/// Holds its content in a column of a readable measure: at most <see cref="MaxChars"/> full-width
/// characters of the content's text (the first mark-up label's font), plus <see cref="Extra"/>
/// pixels for paddings and a scroll bar, centred in a wider window; a narrower one it fills.
/// The measure follows the text size.
/// </summary>
public class ReadableColumn : Container
{
    public int MaxChars { get; set; } = 45;
    public int Extra { get; set; } = 80;

    protected override Point InternalMeasure(Point availableSize) => Point.Zero;

    /// <summary>The column's width in a space of the given width.</summary>
    public int ColumnWidth(int available)
    {
        float em = EmOf(Widgets.Count == 0 ? null : Widgets[0]);
        return Math.Min(available, (int)MathF.Ceiling(MaxChars * em) + Extra);
    }

    /// <summary>The width of a full-width character in the first label's font under a widget (20 when there is none).</summary>
    public static float EmOf(Widget? top) =>
        top is null ? 20 : MyraLayoutInstance.Walk(top).OfType<Label>().FirstOrDefault()?.Font?.FontSize ?? 20;

    protected override void InternalArrange()
    {
        var b = ActualBounds;
        int w = ColumnWidth(b.Width);
        foreach (var child in Widgets)
            if (child.Visible) child.Arrange(new Rectangle(b.X + (b.Width - w) / 2, b.Y, w, b.Height));
    }
}
