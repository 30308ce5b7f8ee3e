using System.Numerics;
using CardTranslator.App.Ui;
using Myra.Graphics2D.UI;

namespace CardTranslator.App.Elements;

/// <summary>
/// The layout rectangle of a Myra widget. Along a stretched axis the widget fills its parent
/// (plus the offset); along the other axes the offset is its size in pixels. A position moves the
/// widget's centre inside a panel (y upward from the parent's top edge). For an image view the
/// size offset gives the aspect ratio of the shown image, which is fitted into the space it has.
/// </summary>
internal sealed class MyraRectTransform : IRectTransform
{
    private readonly Widget widget;
    private readonly bool stretchWidth;
    private readonly bool stretchHeight;
    private Vector2 sizeDelta;
    private Vector3 position;

    public MyraRectTransform(Widget widget)
    {
        this.widget = widget;
        stretchWidth = MyraLayoutInstance.UserFlag(widget, "_StretchWidth");
        stretchHeight = MyraLayoutInstance.UserFlag(widget, "_StretchHeight");
        if (widget is TextureView view)
            sizeDelta = new Vector2(view.AspectWidth, view.AspectHeight);
        else
            sizeDelta = new Vector2(stretchWidth ? 0 : widget.Width ?? 0, stretchHeight ? 0 : widget.Height ?? 0);
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set
        {
            sizeDelta = value;
            if (widget is TextureView view)
            {
                view.AspectWidth = value.X;
                view.AspectHeight = value.Y;
                return;
            }
            if (stretchWidth)
            {
                widget.HorizontalAlignment = HorizontalAlignment.Stretch;
                widget.Width = null;
            }
            else widget.Width = Math.Max(0, (int)MathF.Round(value.X));
            if (stretchHeight)
            {
                widget.VerticalAlignment = VerticalAlignment.Stretch;
                widget.Height = null;
            }
            else widget.Height = Math.Max(0, (int)MathF.Round(value.Y));
        }
    }

    public Vector2 Size => new(
        stretchWidth ? ParentWidth() + sizeDelta.X : widget is TextureView ? widget.ActualBounds.Width : sizeDelta.X,
        stretchHeight ? ParentHeight() + sizeDelta.Y : widget is TextureView ? widget.ActualBounds.Height : sizeDelta.Y);

    public Vector3 LocalPosition
    {
        get => position;
        set
        {
            position = value;
            var size = Size;
            widget.HorizontalAlignment = stretchWidth ? HorizontalAlignment.Stretch : HorizontalAlignment.Left;
            widget.VerticalAlignment = VerticalAlignment.Top;
            widget.Left = (int)MathF.Round(value.X - size.X / 2);
            widget.Top = (int)MathF.Round(-value.Y - size.Y / 2);
        }
    }

    private int ParentWidth()
    {
        // A widget already laid out knows its width; a new one takes its parent's.
        if (widget.Parent is ScrollViewer || widget.Parent is null)
            return widget.Bounds.Width > 0 ? widget.Bounds.Width : widget.Parent?.Bounds.Width ?? 0;
        var p = widget.Parent;
        return Math.Max(0, p.Bounds.Width - p.Padding.Left - p.Padding.Right);
    }

    private int ParentHeight()
    {
        var p = widget.Parent;
        if (p is null) return widget.Bounds.Height;
        return Math.Max(0, p.Bounds.Height - p.Padding.Top - p.Padding.Bottom);
    }
}
