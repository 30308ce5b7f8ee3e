using System.Numerics;

namespace CardTranslator.Ocr;

/// <summary>
/// The projective transform that takes a <see cref="width"/> × <see cref="height"/> rectangle
/// (its corners (0, 0), (width, 0), (width, height), (0, height)) to a quadrilateral: how a
/// straightened text box maps onto the tilted one in the photo. Its eight coefficients are those
/// Leptonica's projective warps take (x' = (a x + b y + c) / (g x + h y + 1), y' = (d x + e y + f) / (g x + h y + 1)),
/// worked out in closed form (Heckbert's square-to-quadrilateral map) rather than by a linear solve.
/// </summary>
internal readonly struct ProjectiveMap
{
    private readonly float a, b, c, d, e, f, g, h;

    public int width { get; }

    public int height { get; }

    private ProjectiveMap(int width, int height, float a, float b, float c, float d, float e, float f, float g, float h)
    {
        this.width = width;
        this.height = height;
        (this.a, this.b, this.c, this.d, this.e, this.f, this.g, this.h) = (a, b, c, d, e, f, g, h);
    }

    /// <summary>The map of the rectangle onto <paramref name="box"/>: its corner (0, 0) to p0, (width, 0) to p1, and so on.</summary>
    public static ProjectiveMap RectangleTo(TextBox box, int width, int height)
    {
        // The unit square onto the quadrilateral.
        (float x0, float y0, float x1, float y1) = (box.p0.X, box.p0.Y, box.p1.X, box.p1.Y);
        (float x2, float y2, float x3, float y3) = (box.p2.X, box.p2.Y, box.p3.X, box.p3.Y);
        float dx1 = x1 - x2, dx2 = x3 - x2, dx3 = x0 - x1 + x2 - x3;
        float dy1 = y1 - y2, dy2 = y3 - y2, dy3 = y0 - y1 + y2 - y3;
        float g = 0, h = 0;
        if (Math.Abs(dx3) > 1e-6f || Math.Abs(dy3) > 1e-6f)
        {
            float det = dx1 * dy2 - dx2 * dy1;
            g = (dx3 * dy2 - dx2 * dy3) / det;
            h = (dx1 * dy3 - dx3 * dy1) / det;
        }
        float a = x1 - x0 + g * x1, b = x3 - x0 + h * x3, c = x0;
        float d = y1 - y0 + g * y1, e = y3 - y0 + h * y3, f = y0;
        // Then the rectangle onto the unit square: u = x / width, v = y / height.
        float sx = 1f / width, sy = 1f / height;
        return new ProjectiveMap(width, height, a * sx, b * sy, c, d * sx, e * sy, f, g * sx, h * sy);
    }

    /// <summary>Where the point (<paramref name="x"/>, <paramref name="y"/>) of the rectangle lies in the quadrilateral.</summary>
    public Vector2 Apply(float x, float y)
    {
        float w = g * x + h * y + 1;
        return new Vector2((a * x + b * y + c) / w, (d * x + e * y + f) / w);
    }

    /// <summary>The point of the rectangle that lies at <paramref name="p"/> in the quadrilateral.</summary>
    public Vector2 Invert(Vector2 p)
    {
        // The inverse of a projective map is the adjugate of its matrix.
        float A = e - f * h, B = f * g - d, C = d * h - e * g;
        float D = c * h - b, E = a - c * g, F = b * g - a * h;
        float G = b * f - c * e, H = c * d - a * f, I = a * e - b * d;
        float w = C * p.X + F * p.Y + I;
        return new Vector2((A * p.X + D * p.Y + G) / w, (B * p.X + E * p.Y + H) / w);
    }

    /// <summary>The eight coefficients in Leptonica's order.</summary>
    public float[] Coefficients => [a, b, c, d, e, f, g, h];
}
