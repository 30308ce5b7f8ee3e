using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using CardTranslator.App.Platform;
using Myra.Graphics2D.UI;

namespace CardTranslator.App.Ui;

/// <summary>
/// A scroll viewer that scrolls as desktop lists do: a wheel notch moves three lines, and the
/// keys move it when nothing focused inside takes them: the arrows a line, PageUp and PageDown a
/// view less a line, Home and End (also with Ctrl) to the top and the bottom.
/// </summary>
public class ScrollArea : ScrollViewer
{
    /// <summary>Pixels a line: the step of an arrow key; a wheel notch is three.</summary>
    public int LineStep { get; set; } = 30;

    /// <summary>Scrolls for a key; false when the key does not scroll.</summary>
    public bool ScrollKey(Keys key, KeyModifiers modifiers)
    {
        if ((modifiers & ~KeyModifiers.Control) != 0) return false;
        int view = Math.Max(LineStep, ActualBounds.Height - LineStep);
        switch (key)
        {
            case Keys.Up when modifiers == KeyModifiers.None: ScrollBy(-LineStep); return true;
            case Keys.Down when modifiers == KeyModifiers.None: ScrollBy(LineStep); return true;
            case Keys.PageUp when modifiers == KeyModifiers.None: ScrollBy(-view); return true;
            case Keys.PageDown when modifiers == KeyModifiers.None: ScrollBy(view); return true;
            case Keys.Home: ScrollTo(0); return true;
            case Keys.End: ScrollTo(int.MaxValue); return true;
        }
        return false;
    }

    /// <summary>
    /// The heights below a point of a widget (local to it) that the scroll viewer holding the
    /// widget shows, <paramref name="margin"/> more each way; all heights when no viewer holds it.
    /// </summary>
    public static (int From, int To) ShownHeights(Widget content, Point top, int margin)
    {
        if (content.Parent is not ScrollViewer viewer) return (int.MinValue, int.MaxValue);
        var topOnScreen = content.ToGlobal(top);
        var view = viewer.ActualBounds;
        int from = viewer.ToGlobal(new Point(view.X, view.Y)).Y - topOnScreen.Y - margin;
        return (from, from + view.Height + 2 * margin);
    }

    public void ScrollBy(int pixels) => ScrollTo(ScrollPosition.Y + pixels);

    public void ScrollTo(int y) => ScrollPosition = new Point(ScrollPosition.X, Math.Clamp(y, 0, ScrollMaximum.Y));

    public override void OnMouseWheel(float delta)
    {
        // MonoGame counts 120 a notch; up (positive) scrolls back towards the top.
        int notches = (int)Math.Round(delta / 120f);
        if (notches == 0) notches = Math.Sign(delta);
        ScrollBy(-notches * 3 * LineStep);
    }
}
