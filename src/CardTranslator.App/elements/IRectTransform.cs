using System.Numerics;

namespace CardTranslator.App.Elements;

/// <summary>
/// The layout rectangle of an element. Positions are local to the parent: origin at the parent's
/// top-left corner, x to the right, y upward; a position is that of the element's centre.
/// </summary>
public interface IRectTransform
{
    /// <summary>
    /// Size relative to the anchors: along an axis on which the element stretches with its parent
    /// the size is the parent's plus this offset; along any other axis it is the offset itself.
    /// </summary>
    Vector2 SizeDelta { get; set; }

    /// <summary>The current width and height.</summary>
    Vector2 Size { get; }

    Vector3 LocalPosition { get; set; }
}
