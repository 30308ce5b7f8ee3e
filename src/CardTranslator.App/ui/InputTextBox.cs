using CardTranslator.App.Platform;
using FontStashSharp.RichText;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework;
using Myra.Graphics2D.UI;

namespace CardTranslator.App.Ui;

/// <summary>
/// A text box whose copy, cut and paste keys (Ctrl+C, Ctrl+X, Ctrl+V, also Ctrl+Insert,
/// Shift+Delete, Shift+Insert) use the system clipboard of the app, and Ctrl+A selects all.
/// </summary>
public class InputTextBox : TextBox
{
    /// <summary>The clipboard used by every text box of the app.</summary>
    public static IClipboard? Clipboard { get; set; }

    /// <summary>
    /// The most characters the box holds; a longer text, typed, pasted or set, keeps its first
    /// characters (a surrogate pair is never split). Null for no limit.
    /// </summary>
    public int? MaxLength { get; set; }

    public InputTextBox()
    {
        ValueChanging += (_, e) =>
        {
            if (MaxLength is int max && e.NewValue is { } text && text.Length > max)
                e.NewValue = text[..(max > 0 && char.IsHighSurrogate(text[max - 1]) ? max - 1 : max)];
        };
        // A text shortened on its way in must not leave the cursor past its end, where the next
        // key typed would insert outside the text.
        CursorPositionChanged += (_, _) => KeepCursorInText();
        TextChanged += (_, _) => KeepCursorInText();
    }

    private void KeepCursorInText()
    {
        int length = (Text ?? "").Length;
        if (CursorPosition > length) CursorPosition = length;
    }

    public override void OnKeyDown(Keys k)
    {
        var desktop = Desktop;
        bool ctrl = desktop is not null && (desktop.IsKeyDown(Keys.LeftControl) || desktop.IsKeyDown(Keys.RightControl));
        bool shift = desktop is not null && (desktop.IsKeyDown(Keys.LeftShift) || desktop.IsKeyDown(Keys.RightShift));
        var clipboard = Clipboard;
        if (clipboard is not null)
        {
            if ((ctrl && k == Keys.C) || (ctrl && k == Keys.Insert)) { Copy(clipboard); return; }
            if ((ctrl && k == Keys.X) || (shift && k == Keys.Delete)) { Cut(clipboard); return; }
            if ((ctrl && k == Keys.V) || (shift && k == Keys.Insert)) { Paste(clipboard); return; }
        }
        if (ctrl && k == Keys.A) { SelectAll(); return; }
        base.OnKeyDown(k);
    }

    // The text box's own layout of its text. Myra lays a text box out anew for every width it is
    // measured at (the scroll viewer measures it with and without room for its scroll bar) and
    // once more to draw it: three passes over the whole text for every character typed.
    private static readonly System.Reflection.FieldInfo? LayoutField =
        typeof(TextBox).GetField("_richTextLayout", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance);

    /// <summary>
    /// Measures at the width the text will be drawn at, so that measuring and drawing share one
    /// layout: inside a scroll viewer a text taller than the view is measured beside the scroll
    /// bar straight away, and the layout made for measuring is the one that is drawn.
    /// </summary>
    protected override Point InternalMeasure(Point availableSize)
    {
        if (!Wrap || Font is null || LayoutField?.GetValue(this) is not RichTextLayout layout)
            return base.InternalMeasure(availableSize);
        int cursorWidth = 1 + (Cursor?.Size.X ?? 0);
        if (Parent is ScrollViewer { ShowVerticalScrollBar: true } viewer)
        {
            int bar = Math.Max(viewer.VerticalScrollBackground?.Size.X ?? 0, viewer.VerticalScrollKnob?.Size.X ?? 0);
            // The viewer measures first with its whole width, then again with the bar's width taken off.
            bool barTakenOff = viewer.ActualBounds.Width > 0 && availableSize.X < viewer.ActualBounds.Width - Padding.Left - Padding.Right;
            var beside = new Point(availableSize.X - bar, availableSize.Y);
            if (!barTakenOff && bar > 0 && beside.X > cursorWidth && LayOut(layout, beside.X - cursorWidth).Y > availableSize.Y)
                return base.InternalMeasure(beside);
        }
        LayOut(layout, availableSize.X - cursorWidth);
        return base.InternalMeasure(availableSize);
    }

    private static Point LayOut(RichTextLayout layout, int width)
    {
        // Reading the size lays the text out at this width and keeps the result as its measure.
        layout.Width = Math.Max(1, width);
        return layout.Size;
    }

    private (int start, int length) SelectedRange()
    {
        int a = Math.Min(SelectStart, SelectEnd), b = Math.Max(SelectStart, SelectEnd);
        int len = (Text ?? "").Length;
        a = Math.Clamp(a, 0, len);
        b = Math.Clamp(b, 0, len);
        return (a, b - a);
    }

    private void Copy(IClipboard clipboard)
    {
        var (start, length) = SelectedRange();
        if (length > 0) clipboard.SetText((Text ?? "").Substring(start, length));
    }

    private void Cut(IClipboard clipboard)
    {
        if (Readonly) { Copy(clipboard); return; }
        var (start, length) = SelectedRange();
        if (length == 0) return;
        clipboard.SetText((Text ?? "").Substring(start, length));
        Replace(start, length, "");
        CursorPosition = start;
    }

    private void Paste(IClipboard clipboard)
    {
        if (Readonly) return;
        string text = clipboard.GetText();
        if (text.Length == 0) return;
        text = text.Replace("\r\n", "\n").Replace('\r', '\n');
        if (!Multiline) text = text.Replace('\n', ' ');
        var (start, length) = SelectedRange();
        if (length == 0) start = Math.Clamp(CursorPosition, 0, (Text ?? "").Length);
        Replace(start, length, text);
        CursorPosition = start + text.Length;
    }
}
