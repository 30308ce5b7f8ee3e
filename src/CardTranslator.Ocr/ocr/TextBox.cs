using System.Numerics;

namespace CardTranslator.Ocr;

/// <summary>
/// Where a card's rules-text box lies in an image: its four corners in pixels (x to the right, y
/// down from the top-left corner of the image), clockwise from the one nearest the image's top-left
/// corner. A card held tilted makes it a general quadrilateral; turned, its first side may be a
/// short one (the text then runs down or up the image).
/// </summary>
public readonly record struct TextBox(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3)
{
    /// <summary>The corners in order.</summary>
    public Vector2[] Corners => [p0, p1, p2, p3];

    /// <summary>The mean length of the sides p0–p1 and p3–p2.</summary>
    public float Width => (Vector2.Distance(p0, p1) + Vector2.Distance(p3, p2)) / 2;

    /// <summary>The mean length of the sides p1–p2 and p0–p3.</summary>
    public float Height => (Vector2.Distance(p1, p2) + Vector2.Distance(p0, p3)) / 2;

    /// <summary>The area enclosed (shoelace formula).</summary>
    public float Area
    {
        get
        {
            Vector2[] c = Corners;
            float twice = 0;
            for (int i = 0; i < 4; i++) twice += c[i].X * c[(i + 1) % 4].Y - c[(i + 1) % 4].X * c[i].Y;
            return Math.Abs(twice) / 2;
        }
    }

    /// <summary>The box with every corner multiplied by <paramref name="scale"/>: the same box in an image scaled so.</summary>
    public TextBox Scaled(float scale) => new(p0 * scale, p1 * scale, p2 * scale, p3 * scale);

    /// <summary>The box moved by <paramref name="offset"/>.</summary>
    public TextBox Moved(Vector2 offset) => new(p0 + offset, p1 + offset, p2 + offset, p3 + offset);

    /// <summary>
    /// The four corners put in this type's order: clockwise (with y down) from the one nearest the
    /// top-left corner of the image. Null when they do not make a convex quadrilateral.
    /// </summary>
    public static TextBox? FromCorners(IReadOnlyList<Vector2> corners)
    {
        if (corners.Count != 4) return null;
        Vector2 centre = (corners[0] + corners[1] + corners[2] + corners[3]) / 4;
        Vector2[] ordered = [.. corners.OrderBy(c => MathF.Atan2(c.Y - centre.Y, c.X - centre.X))];
        int first = 0;
        for (int i = 1; i < 4; i++)
            if (ordered[i].X + ordered[i].Y < ordered[first].X + ordered[first].Y) first = i;
        var box = new TextBox(ordered[first], ordered[(first + 1) % 4], ordered[(first + 2) % 4], ordered[(first + 3) % 4]);
        return box.IsConvex() ? box : null;
    }

    private bool IsConvex()
    {
        Vector2[] c = Corners;
        for (int i = 0; i < 4; i++)
        {
            Vector2 a = c[(i + 1) % 4] - c[i], b = c[(i + 2) % 4] - c[(i + 1) % 4];
            // Clockwise on screen (y down) turns have a positive cross product.
            if (a.X * b.Y - a.Y * b.X <= 0) return false;
        }
        return true;
    }
}
