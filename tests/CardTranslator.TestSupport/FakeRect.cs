using System.Numerics;
using CardTranslator.App.Elements;

namespace CardTranslator.TestSupport;

/// <summary>
/// The rectangle of a fake element: a stretched width is the parent's plus the offset, an
/// element without a width of its own takes its parent's, and the height is the offset.
/// </summary>
public sealed class FakeRect : IRectTransform
{
    public FakeElement? Owner;
    public bool StretchWidth;
    public bool WidthFromParent;
    public Vector2? Fixed;
    public Vector2 SizeDelta { get; set; }
    public Vector3 LocalPosition { get; set; }

    public Vector2 Size
    {
        get
        {
            if (Fixed is { } f) return f;
            float parentWidth = Owner?.ParentElement?.Rect.Size.X ?? 0;
            float w = StretchWidth ? parentWidth + SizeDelta.X : WidthFromParent ? parentWidth : SizeDelta.X;
            return new Vector2(w, SizeDelta.Y);
        }
    }
}
