using CardTranslator.App.Platform;
using FontStashSharp.RichText;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace CardTranslator.App.Ui;

/// <summary>
/// The app's text field: Myra's text box for its text, caret, selection and focus, laying its text
/// out a paragraph at a time and drawing only the lines in view (<see cref="ParagraphLayout"/>:
/// typing lays out the paragraph typed in, not the whole card), with the mouse (a click places the
/// caret, a drag or Shift+click selects, a double click selects a word) and the editing of a
/// desktop text field (<see cref="TextEditor"/>). Text comes from the
/// system's text input (<see cref="TypeText"/>), never from key codes; keys only edit: Backspace
/// and Delete (by word with Ctrl), the arrows (by word with Ctrl), Home and End (of the whole text
/// with Ctrl), Shift with any of these to select, Ctrl+A, Ctrl+Z to undo, Ctrl+Shift+Z or Ctrl+Y to
/// redo, and the clipboard's Ctrl+C, Ctrl+X, Ctrl+V (also Ctrl+Insert, Shift+Delete, Shift+Insert)
/// through the app's clipboard.
/// </summary>
public class InputTextBox : TextBox, IKeyTarget
{
    /// <summary>The clipboard used by every text box of the app.</summary>
    public static IClipboard? Clipboard { get; set; }

    /// <summary>Told when a paste finds no text to paste (the clipboard is empty or holds a picture), so that the app can say so.</summary>
    public static Action? NothingToPaste { get; set; }

    private readonly TextEditor editor = new();

    // Myra keeps the selection's ends to itself; the editor sets them through these.
    private static readonly Action<TextBox, int>? SetSelectStart = SelectionSetter(nameof(SelectStart));
    private static readonly Action<TextBox, int>? SetSelectEnd = SelectionSetter(nameof(SelectEnd));

    private static Action<TextBox, int>? SelectionSetter(string name) =>
        typeof(TextBox).GetProperty(name)?.GetSetMethod(nonPublic: true)?.CreateDelegate<Action<TextBox, int>>();

    /// <summary>
    /// The most characters the box holds; a longer text, typed, pasted or set, keeps its first
    /// characters (a surrogate pair is never split). Null for no limit.
    /// </summary>
    public int? MaxLength
    {
        get => editor.MaxLength;
        set => editor.MaxLength = value;
    }

    public InputTextBox()
    {
        // A steady caret: a blinking one would have the window drawn twice a second for nothing.
        BlinkIntervalInMs = int.MaxValue;
        ValueChanging += (_, e) =>
        {
            if (MaxLength is int max && e.NewValue is { } text && text.Length > max)
                e.NewValue = text[..(max > 0 && char.IsHighSurrogate(text[max - 1]) ? max - 1 : max)];
            // Myra puts its caret at the start of a text set by the program, and places a caret
            // that moves by laying the whole text out: with the caret there already, nothing moves.
            MyraCaretField?.SetValue(this, 0);
        };
        // The box lays its text out and draws it itself (paragraph by paragraph, see
        // ParagraphLayout); Myra's own layout of the text is left empty, so that nothing of Myra's
        // lays the whole text out again.
        TextChanged += (_, _) =>
        {
            if (LayoutField?.GetValue(this) is RichTextLayout myra) myra.Text = "";
            textChangedSinceScroll = true;
        };
    }

    /// <summary>The editor's view of the text: undo and redo go back over what was typed and set.</summary>
    internal TextEditor Editor => editor;

    public void TypeText(string text)
    {
        if (!Enabled || Readonly) return;
        // Control characters are keys' business (Enter, Tab), never typed text.
        text = new string(text.Where(c => !char.IsControl(c)).ToArray());
        if (text.Length == 0) return;
        Edit(() => editor.Type(text));
    }

    public bool PressKey(Keys k, KeyModifiers modifiers)
    {
        if (!Enabled || modifiers.HasFlag(KeyModifiers.Alt)) return false;
        bool ctrl = modifiers.HasFlag(KeyModifiers.Control), shift = modifiers.HasFlag(KeyModifiers.Shift);
        bool editable = !Readonly;
        switch (k)
        {
            case Keys.Left: Edit(() => editor.MoveLeft(ctrl, shift)); return true;
            case Keys.Right: Edit(() => editor.MoveRight(ctrl, shift)); return true;
            case Keys.Home: Edit(() => editor.Home(ctrl, shift)); return true;
            case Keys.End: Edit(() => editor.End(ctrl, shift)); return true;
            case Keys.Up or Keys.Down:
                Edit(() => editor.MoveTo(LineMove(k == Keys.Up ? -1 : 1), shift));
                return true;
            case Keys.A when ctrl && !shift: Edit(editor.SelectAll); return true;
            case Keys.C or Keys.Insert when ctrl && !shift: Copy(); return true;
            case Keys.X when ctrl && !shift:
            case Keys.Delete when shift && !ctrl:
                Cut();
                return true;
            case Keys.V when ctrl && !shift:
            case Keys.Insert when shift && !ctrl:
                if (editable && Clipboard is { } clipboard)
                {
                    string pasted = clipboard.GetText();
                    if (pasted.Length == 0) NothingToPaste?.Invoke();
                    else Edit(() => editor.Paste(pasted));
                }
                return true;
            case Keys.Z when ctrl && !shift:
                if (editable) Edit(() => editor.Undo());
                return true;
            case Keys.Z when ctrl && shift:
            case Keys.Y when ctrl && !shift:
                if (editable) Edit(() => editor.Redo());
                return true;
            case Keys.Back:
                if (editable) Edit(() => editor.Backspace(ctrl));
                return true;
            case Keys.Delete when !shift:
                if (editable) Edit(() => editor.Delete(ctrl));
                return true;
            case Keys.Enter when !ctrl:
                if (editable && Multiline) Edit(() => editor.Type("\n"));
                return true;
        }
        return false;
    }

    private void Copy()
    {
        Sync();
        if (editor.HasSelection) Clipboard?.SetText(editor.SelectedText.Replace("\n", Environment.NewLine));
    }

    private void Cut()
    {
        if (Readonly) { Copy(); return; }
        Edit(() =>
        {
            if (editor.Cut() is { } cut) Clipboard?.SetText(cut.Replace("\n", Environment.NewLine));
        });
    }

    /// <summary>Runs an editing command on the text as the box shows it, then shows the outcome.</summary>
    private void Edit(Action command)
    {
        Sync();
        command();
        Show();
    }

    // The editor's text, caret and selection, shown by the box.
    private void Show()
    {
        if ((Text ?? "") != editor.Text) Text = editor.Text;
        PlaceCaret(editor.Caret);
        SetSelectStart?.Invoke(this, editor.Anchor);
        SetSelectEnd?.Invoke(this, editor.Caret);
    }

    // Myra's caret index, set without Myra placing the caret (which would lay its own, empty,
    // layout out and scroll to the top); the box scrolls to its caret itself.
    private static readonly System.Reflection.FieldInfo? MyraCaretField =
        typeof(TextBox).GetField("_cursorIndex", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance);

    private void PlaceCaret(int index)
    {
        if (MyraCaretField is null || LayoutField is null)
        {
            CursorPosition = index;
            return;
        }
        if (CursorPosition == index && !textChangedSinceScroll) return;
        MyraCaretField.SetValue(this, index);
        textChangedSinceScroll = false;
        ScrollToCaret();
    }

    private bool textChangedSinceScroll;

    /// <summary>
    /// Scrolls the view so that the caret's line can be seen whole, as Myra's text box does: the
    /// least scrolling that shows it, inside the scroll viewer around the box or, without one,
    /// inside the box itself.
    /// </summary>
    private void ScrollToCaret()
    {
        if (Desktop is null || Font is null) return;
        // The box's size and place after the edit.
        Desktop.UpdateLayout();
        var caret = CaretPoint(CursorPosition);
        int lineHeight = Font.LineHeight, cursorWidth = CursorWidth;
        if (Parent is ScrollViewer viewer)
        {
            int bar = viewer.ScrollMaximum.Y > 0 ? ScrollBarWidth(viewer) : 0;
            var view = new Point(viewer.Bounds.Width - bar, viewer.Bounds.Height);
            var max = viewer.ScrollMaximum;
            if (max == Point.Zero) return;
            viewer.ScrollPosition = Follow(viewer.ScrollPosition, caret, view, max, lineHeight, cursorWidth);
            return;
        }
        var own = new Point(Bounds.Width, Bounds.Height);
        var ownMax = new Point(Math.Max(0, layout.Size.X + cursorWidth - own.X), Math.Max(0, layout.Size.Y - own.Y));
        MyraScrollingField?.SetValue(this, ownMax == Point.Zero ? Point.Zero
            : Follow(MyraScrollingField.GetValue(this) is Point s ? s : Point.Zero, caret, own, ownMax, lineHeight, cursorWidth));
    }

    private static Point Follow(Point scroll, Point caret, Point view, Point max, int lineHeight, int cursorWidth)
    {
        if (caret.Y < scroll.Y) scroll.Y = caret.Y;
        else if (caret.Y + lineHeight > scroll.Y + view.Y) scroll.Y = caret.Y + lineHeight - view.Y;
        if (caret.X < scroll.X) scroll.X = caret.X;
        else if (caret.X + cursorWidth > scroll.X + view.X) scroll.X = caret.X + cursorWidth - view.X;
        return new Point(Math.Clamp(scroll.X, 0, max.X), Math.Clamp(scroll.Y, 0, max.Y));
    }

    private static int ScrollBarWidth(ScrollViewer viewer) =>
        viewer.ShowVerticalScrollBar ? Math.Max(viewer.VerticalScrollBackground?.Size.X ?? 0, viewer.VerticalScrollKnob?.Size.X ?? 0) : 0;

    /// <summary>Puts the caret at the end of the text, as after a paste: for a text the program has just set, so that typing goes on after it.</summary>
    public void MoveCaretToEnd() => Edit(() => editor.End(wholeText: true, extend: false));

    // Myra's text box places its caret from the pointer as though its text began at its outer
    // edge, not inside its border and padding: a click lands a line low and letters to the
    // right, or nowhere below a short text. The box places the caret itself instead, and turns
    // Myra's placing (on the press, and while the button is held) off.
    private static readonly System.Reflection.FieldInfo? MyraTouchDownField =
        typeof(TextBox).GetField("_isTouchDown", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance);
    private static readonly System.Reflection.FieldInfo? MyraScrollingField =
        typeof(TextBox).GetField("_internalScrolling", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance);

    private bool dragging;

    public override void OnTouchDown()
    {
        base.OnTouchDown();
        MyraTouchDownField?.SetValue(this, false);
        if (!Enabled || Desktop?.TouchPosition is not { } at) return;
        // Myra has moved its own caret already; the editor still has the selection from before
        // the press, which Shift+click extends.
        if ((Text ?? "") != editor.Text) Sync();
        editor.MoveTo(IndexAt(at), extend: Desktop.IsKeyDown(Keys.LeftShift) || Desktop.IsKeyDown(Keys.RightShift));
        Show();
        dragging = true;
    }

    public override void OnTouchDoubleClick()
    {
        // Not Myra's (which would select up to the white space, punctuation included, and leave
        // its caret inside the word): the word under the pointer, as the editor counts words.
        dragging = false;
        if (!Enabled || Desktop?.TouchPosition is not { } at) return;
        if ((Text ?? "") != editor.Text) Sync();
        editor.SelectWordAt(IndexAt(at));
        Show();
    }

    // While the button is held after a press in the box, the selection follows the pointer,
    // inside the box or out of it.
    private void FollowPointer()
    {
        if (!dragging) return;
        if (Desktop?.TouchPosition is not { } at) { dragging = false; return; }
        int index = IndexAt(at);
        if (index == editor.Caret) return;
        editor.MoveTo(index, extend: true);
        Show();
    }

    /// <summary>The place in the text nearest to a point of the window: above the first line the first line, below the last the last.</summary>
    private int IndexAt(Point global)
    {
        LayOutAsArranged();
        if (layout.Lines.Count == 0) return 0;
        var local = ToLocal(global);
        var scrolled = MyraScrollingField?.GetValue(this) is Point s ? s : Point.Zero;
        int x = local.X - ActualBounds.X + scrolled.X, y = local.Y - ActualBounds.Y + scrolled.Y;
        int line = y < 0 ? 0 : layout.LineIndexAtY(y) ?? layout.Lines.Count - 1;
        return IndexOnLine(layout.Lines[line], x);
    }

    // The place on a laid-out line nearest to a distance from the text's left edge; past the end
    // of a line that a line feed ends is the end of that line.
    private int IndexOnLine(ParagraphLayout.Line line, int x)
    {
        int index = line.Start + (line.Source.GetGlyphIndexByX(Math.Max(0, x)) ?? line.Count);
        if (index > line.Start && index - 1 < editor.Text.Length && editor.Text[index - 1] == '\n') index--;
        return Math.Clamp(index, 0, editor.Text.Length);
    }

    // The box's caret and selection, which the mouse may have moved, and its text, which the
    // program may have set.
    private void Sync()
    {
        int caret = Math.Clamp(CursorPosition, 0, (Text ?? "").Length);
        int anchor = SelectStart == SelectEnd ? caret : SelectEnd == caret ? SelectStart : SelectEnd;
        editor.Sync(Text ?? "", caret, anchor);
    }

    // The place one line up or down from the caret, at the same distance from the left; from the
    // first line up is the start of the text, from the last line down its end.
    private int LineMove(int delta)
    {
        LayOutAsArranged();
        int line = layout.LineIndexOf(editor.Caret);
        if (line < 0) return delta < 0 ? 0 : editor.Text.Length;
        int target = line + delta;
        if (target < 0) return 0;
        if (target >= layout.Lines.Count) return editor.Text.Length;
        return IndexOnLine(layout.Lines[target], CaretPoint(editor.Caret).X);
    }

    /// <summary>Shown in the box while it is empty, focused or not, in a grey that still reads (6:1).</summary>
    public string? Placeholder { get; set; }


    public override void InternalRender(RenderContext context)
    {
        FollowPointer();
        RenderText(context);
        if (string.IsNullOrEmpty(Placeholder) || !string.IsNullOrEmpty(Text) || Font is null) return;
        var b = ActualBounds;
        // After the caret, so that the caret stays where typing will go.
        context.DrawString(Font, Placeholder, new Vector2(b.X + 1 + (Cursor?.Size.X ?? 0) + 2, b.Y), UiColors.Placeholder);
    }

    /// <summary>Myra's own key handling is not used: keys arrive through <see cref="PressKey"/>.</summary>
    public override void OnKeyDown(Keys k)
    {
    }

    /// <summary>Text arrives through <see cref="TypeText"/>.</summary>
    public override void OnChar(char c)
    {
    }

    // Myra's layout of the text, which the box keeps empty, and the text box's scrolling of its
    // text when it is not inside a scroll viewer.
    private static readonly System.Reflection.FieldInfo? LayoutField =
        typeof(TextBox).GetField("_richTextLayout", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance);

    private readonly ParagraphLayout layout = new();
    private int? arrangedWidth;

    private int CursorWidth => 1 + (Cursor?.Size.X ?? 0);

    /// <summary>The box's text as laid out to be drawn: a line's places count from the text's top left.</summary>
    internal ParagraphLayout TextLayout => layout;

    /// <summary>
    /// Measures at the width the text will be drawn at, so that measuring and drawing share one
    /// layout: inside a scroll viewer a text taller than the view is measured beside the scroll
    /// bar straight away.
    /// </summary>
    protected override Point InternalMeasure(Point availableSize)
    {
        if (Font is null) return Point.Zero;
        if (Wrap && Parent is ScrollViewer { ShowVerticalScrollBar: true } viewer)
        {
            int bar = ScrollBarWidth(viewer);
            // The viewer measures first with its whole width, then again with the bar's width taken
            // off. Its whole width reaches this box less the box's margin, border (the focus frame)
            // and padding: leaving one of them out takes every measure for the one beside the bar,
            // and the text is laid out at both widths again for every character typed.
            bool barTakenOff = viewer.ActualBounds.Width > 0 && availableSize.X < viewer.ActualBounds.Width - MBPWidth;
            int beside = availableSize.X - bar;
            if (!barTakenOff && bar > 0 && beside > CursorWidth && MeasureAt(beside).Y > availableSize.Y)
                return MeasureAt(beside);
        }
        return MeasureAt(availableSize.X);
    }

    // The size the text takes in a box of this width, as Myra's text box gives it.
    private Point MeasureAt(int width)
    {
        LayOut(Wrap ? Math.Max(1, width - CursorWidth) : null);
        var size = layout.Size;
        size.Y = Math.Max(size.Y, Font!.LineHeight);
        if (Cursor is not null)
        {
            size.X += CursorWidth;
            size.Y = Math.Max(size.Y, Cursor.Size.Y);
        }
        return size;
    }

    protected override void InternalArrange()
    {
        base.InternalArrange();
        arrangedWidth = Wrap ? Math.Max(1, ActualBounds.Width - CursorWidth) : null;
    }

    private void LayOut(int? width)
    {
        layout.Font = Font;
        layout.VerticalSpacing = VerticalSpacing;
        layout.Text = Text ?? "";
        layout.LayOut(width);
    }

    private void LayOutAsArranged() => LayOut(arrangedWidth ?? (Wrap ? Math.Max(1, ActualBounds.Width - CursorWidth) : null));

    // Where the caret stands before a character, from the text's top left.
    private Point CaretPoint(int index)
    {
        LayOutAsArranged();
        return layout.CaretAt(index);
    }

    // The text box's picture, as Myra's draws it (the selection, the text in its colour, the
    // caret while focused), but only the lines that can be seen in the scroll viewer around it.
    private void RenderText(RenderContext context)
    {
        if (Font is null) return;
        LayOutAsArranged();
        var bounds = ActualBounds;
        var scrolled = MyraScrollingField?.GetValue(this) is Point s ? s : Point.Zero;
        var origin = new Point(bounds.X - scrolled.X, bounds.Y - scrolled.Y + TextTop(bounds.Height));
        RenderSelection(context, bounds, scrolled);
        var color = !Enabled && DisabledTextColor is { } disabled ? disabled
            : IsKeyboardFocused && FocusedTextColor is { } focused ? focused
            : TextColor;
        var (from, to) = ScrollArea.ShownHeights(this, origin, Font.LineHeight);
        foreach (var line in layout.Lines)
        {
            if (line.Top + line.Height < from) continue;
            if (line.Top > to) break;
            float x = origin.X;
            foreach (var chunk in line.Source.Chunks)
            {
                if (chunk is TextChunk text) context.DrawString(text.Font, text.Text, new Vector2(x, origin.Y + line.Top + chunk.VerticalOffset), color);
                x += chunk.Size.X;
            }
        }
        if (IsKeyboardFocused && Enabled && Cursor is not null)
        {
            var caret = layout.CaretAt(CursorPosition);
            Cursor.Draw(context, new Rectangle(bounds.X + caret.X - scrolled.X, bounds.Y + caret.Y - scrolled.Y, Cursor.Size.X, Font.LineHeight));
        }
    }

    // Where the text starts below the box's top, for the box's vertical alignment of its text.
    private int TextTop(int boxHeight) => TextVerticalAlignment switch
    {
        VerticalAlignment.Center => (boxHeight - layout.Size.Y) / 2,
        VerticalAlignment.Bottom => boxHeight - layout.Size.Y,
        _ => 0,
    };

    // The selection as Myra's text box draws it: from its start to the end of each line it runs
    // over, a line's height high.
    private void RenderSelection(RenderContext context, Rectangle bounds, Point scrolled)
    {
        if (string.IsNullOrEmpty(Text) || Selection is null || Font is null) return;
        int start = Math.Min(SelectStart, SelectEnd), end = Math.Max(SelectStart, SelectEnd);
        if (start >= end) return;
        int index = start, lineHeight = Font.LineHeight;
        while (layout.GlyphAt(index) is var (l, glyph))
        {
            var at = layout.CaretAt(index);
            var line = layout.Lines[l];
            int x = bounds.X + at.X - scrolled.X, y = bounds.Y + at.Y - scrolled.Y;
            if (end < line.Start + line.Count)
            {
                Selection.Draw(context, new Rectangle(x, y, layout.CaretAt(end).X - at.X, lineHeight));
                break;
            }
            Selection.Draw(context, new Rectangle(x, y, glyph.TextChunk.Size.X - at.X, lineHeight));
            if (l + 1 >= layout.Lines.Count) break;
            index = layout.Lines[l + 1].Start;
        }
    }
}
