using System.Numerics;

namespace CardTranslator.Ocr;

/// <summary>
/// Finds a card's rules-text box in a colour photo: the largest bright, nearly colourless region of
/// a text box's shape (a rectangle two to three and a half times as wide as high, seen at a
/// slant), with the dark letters inside it. The photo is looked at small; the light's colour is
/// evened out first (warm indoor light tints the paper), the regions are Leptonica's connected
/// components with their holes (the letters) filled, and the box's corners are fitted to the
/// straight parts of its sides, so that a corner hidden under the power/toughness box or a thumb
/// does not pull them.
/// </summary>
internal static class TextBoxFinder
{
    /// <summary>The width the photo is looked at: enough to see a box's sides, little work.</summary>
    private const int WORK_WIDTH = 480;

    /// <summary>A box covers at least this share of the photo.</summary>
    private const float MIN_AREA_SHARE = 0.04f;

    /// <summary>Its longer side is this many times its shorter one, or between.</summary>
    /// (A whole card, 88 by 63 mm, is less elongated than its text box, about 52 by 26; a card
    /// with little text or a taller picture has a box up to about 3.5 times as wide as high. Were
    /// such a box left out, a part of it would be taken instead: in dim light falling off across
    /// the card, the part that the light's gradient cuts off, a text box's shape again.)
    private const float MIN_ASPECT = 1.55f, MAX_ASPECT = 4f;

    private const int FIT_ROUNDS = 3;

    /// <summary>The region fills at least this share of the quadrilateral fitted to it.</summary>
    private const float MIN_FILL = 0.88f;

    /// <summary>Paper counts as bright at these shares of the photo's white, tried in turn: a white frame is nearly as bright as the box.</summary>
    private static readonly float[] BrightnessLevels = [0.88f, 0.80f, 0.70f, 0.60f, 0.50f];

    /// <summary>Shares of the brightest paper nearby (within a sixteenth of the photo's width) that paper reaches, tried in turn.</summary>
    private static readonly float[] LocalLevels = [0.85f, 0.75f];

    private const int LOCAL_DIVISOR = 16;

    /// <summary>Paper in a shadow is still at least this bright, as a share of the photo's white.</summary>
    private const float MIN_LOCAL_BRIGHTNESS = 0.22f;

    /// <summary>Paper counts as colourless when its channels differ by less than this share of its brightness.</summary>
    private const float MAX_CHROMA = 0.22f;

    /// <summary>The box in <paramref name="colour"/>'s pixels, or null when there is none.</summary>
    public static TextBox? Find(Pix colour)
    {
        if (colour.Depth != 32 || colour.Width < 32 || colour.Height < 32) return null;
        float scale = Math.Min(1f, (float)WORK_WIDTH / colour.Width);
        using Pix? small = scale < 1f ? Leptonica.pixScale(colour, scale, scale).OrNull() : null;
        Pix look = small ?? colour;
        int width = look.Width, height = look.Height;
        Color white = WhitePoint(look);
        float[] brightness = Brightness(look, white);
        float[] nearby = NearbyBrightest(brightness, width, height, Math.Max(4, width / LOCAL_DIVISOR));
        TextBox? best = null;
        float bestEdge = MIN_EDGE;
        // Paper brighter than a level of the photo's white, then paper nearly as bright as the
        // brightest paper near it, which finds a box that a shadow or a gradient of the light darkens in part.
        IEnumerable<Func<int, float>> levels = [
            .. BrightnessLevels.Select(level => (Func<int, float>)(_ => level)),
            .. LocalLevels.Select(share => (Func<int, float>)(i => Math.Max(MIN_LOCAL_BRIGHTNESS, share * nearby[i]))),
        ];
        var masks = new List<Func<Pix?>>();
        foreach (Func<int, float> level in levels) masks.Add(() => PaperMask(look, white, level));
        // And paper parted from its surroundings by a thin dark line (the box's border): a box
        // whose frame is as light as its paper.
        float[] lines = DarkLines(brightness, width, height);
        foreach (float depth in LineDepths) masks.Add(() => Mask(width, height, i => lines[i] < depth && brightness[i] >= MIN_LOCAL_BRIGHTNESS));
        foreach (Func<Pix?> make in masks)
        {
            using Pix? mask = make();
            if (mask is null) break;
            foreach (TextBox box in Candidates(mask, width * height))
            {
                float edge = Edge(box, brightness, width, height);
                if (edge > bestEdge) (best, bestEdge) = (box, edge);
            }
        }
        return best?.Scaled(1f / scale);
    }

    /// <summary>A pixel this bright in every channel is clipped.</summary>
    private const int CLIPPED = 250;

    private readonly record struct Color(float r, float g, float b);

    /// <summary>
    /// The colour of white paper under this light: each channel's value near the top of its range,
    /// leaving out clipped pixels (a reflection), which say nothing of the light's colour.
    /// </summary>
    private static Color WhitePoint(Pix look)
    {
        Span<int> red = stackalloc int[256], green = stackalloc int[256], blue = stackalloc int[256];
        int width = look.Width, height = look.Height, wpl = look.Wpl;
        Span<uint> words = look.Words();
        for (int y = 0; y < height; y++)
        {
            foreach (uint p in words.Slice(y * wpl, width))
            {
                if (p >> 24 >= CLIPPED && ((p >> 16) & 0xFF) >= CLIPPED && ((p >> 8) & 0xFF) >= CLIPPED) continue;
                red[(int)(p >> 24)]++;
                green[(int)(p >> 16) & 0xFF]++;
                blue[(int)(p >> 8) & 0xFF]++;
            }
        }
        int rank = width * height / 50;
        return new Color(Rank(red, rank), Rank(green, rank), Rank(blue, rank));
    }

    /// <summary>The value that <paramref name="count"/> pixels reach or exceed.</summary>
    private static float Rank(Span<int> histogram, int count)
    {
        int seen = 0;
        for (int v = 255; v > 0; v--)
        {
            seen += histogram[v];
            if (seen >= count) return Math.Max(v, 16);
        }
        return 16;
    }

    /// <summary>
    /// 1 where a pixel looks like the box's paper (every channel at least <paramref name="level"/>
    /// of the paper's white at that pixel, and little colour), the letters inside filled in.
    /// </summary>
    private static Pix? PaperMask(Pix look, Color white, Func<int, float> level)
    {
        int width = look.Width, height = look.Height, wpl = look.Wpl;
        using Pix? mask = Pix.Create(width, height, 1);
        if (mask is null) return null;
        Span<uint> source = look.Words(), target = mask.Words();
        int maskWpl = mask.Wpl;
        for (int y = 0; y < height; y++)
        {
            Span<uint> row = source.Slice(y * wpl, width), bits = target.Slice(y * maskWpl, maskWpl);
            for (int x = 0; x < width; x++)
            {
                uint p = row[x];
                float r = (p >> 24) / white.r, g = ((p >> 16) & 0xFF) / white.g, b = ((p >> 8) & 0xFF) / white.b;
                float max = Math.Max(r, Math.Max(g, b)), min = Math.Min(r, Math.Min(g, b));
                if (min >= level(y * width + x) && max - min <= MAX_CHROMA * max) bits[x >> 5] |= 0x80000000u >> (x & 31);
            }
        }
        return FillLetters(mask);
    }

    /// <summary>Thin bridges to a neighbouring bright region (the type line, a white frame) cut, then the letters filled.</summary>
    private static Pix? FillLetters(Pix mask)
    {
        using Pix? opened = Leptonica.pixOpenBrick(IntPtr.Zero, mask, 3, 3).OrNull();
        if (opened is null) return null;
        using Pix? holes = Leptonica.pixHolesByFilling(opened, 4).OrNull();
        return holes is null ? null : Leptonica.pixOr(IntPtr.Zero, opened, holes).OrNull();
    }

    /// <summary>The regions of a box's shape that lie inside the image.</summary>
    private static List<TextBox> Candidates(Pix mask, int imageArea)
    {
        var found = new List<TextBox>();
        int width = mask.Width, height = mask.Height;
        IntPtr boxa = Leptonica.pixConnComp(mask, out IntPtr pixa, 4);
        try
        {
            if (boxa == IntPtr.Zero || pixa == IntPtr.Zero) return found;
            int count = Leptonica.boxaGetCount(boxa);
            for (int i = 0; i < count; i++)
            {
                if (Leptonica.boxaGetBoxGeometry(boxa, i, out int x, out int y, out int w, out int h) != 0) continue;
                // Too small whatever its shape.
                if ((float)w * h < MIN_AREA_SHARE * imageArea) continue;
                using Pix? component = Leptonica.pixaGetPix(pixa, i, Leptonica.L_CLONE).OrNull();
                if (component is null) continue;
                // A region reaching the edge of the image is the background or a box cut off.
                if (x <= 1 || y <= 1 || x + w >= width - 1 || y + h >= height - 1) continue;
                if (FitBox(component, out int area) is not { } box || area < MIN_AREA_SHARE * imageArea) continue;
                float aspect = Math.Max(box.Width, box.Height) / Math.Max(1f, Math.Min(box.Width, box.Height));
                if (aspect < MIN_ASPECT || aspect > MAX_ASPECT || area < MIN_FILL * box.Area || area > box.Area / MIN_FILL || !RectangleSeenAtASlant(box)) continue;
                found.Add(box.Moved(new Vector2(x, y)));
            }
            return found;
        }
        finally
        {
            if (boxa != IntPtr.Zero) Leptonica.boxaDestroy(ref boxa);
            if (pixa != IntPtr.Zero) Leptonica.pixaDestroy(ref pixa);
        }
    }

    /// <summary>
    /// Whether a quadrilateral can be a rectangle seen at the slants a card is held at: corners near
    /// right angles, opposite sides of similar length. A region cut out of the paper by the edge of
    /// a shadow has a slanting side and a sharp corner.
    /// </summary>
    private static bool RectangleSeenAtASlant(TextBox box)
    {
        Vector2[] c = box.Corners;
        for (int k = 0; k < 4; k++)
        {
            Vector2 before = Vector2.Normalize(c[(k + 3) % 4] - c[k]), after = Vector2.Normalize(c[(k + 1) % 4] - c[k]);
            float degrees = MathF.Acos(Math.Clamp(Vector2.Dot(before, after), -1f, 1f)) * 180f / MathF.PI;
            if (Math.Abs(degrees - 90f) > MAX_CORNER_SLANT) return false;
        }
        float top = Vector2.Distance(c[0], c[1]), bottom = Vector2.Distance(c[3], c[2]);
        float left = Vector2.Distance(c[0], c[3]), right = Vector2.Distance(c[1], c[2]);
        return Math.Min(top, bottom) >= MIN_SIDE_RATIO * Math.Max(top, bottom) && Math.Min(left, right) >= MIN_SIDE_RATIO * Math.Max(left, right);
    }

    /// <summary>How far from a right angle a corner of a box held at a slant lies, in degrees.</summary>
    private const float MAX_CORNER_SLANT = 28f;

    /// <summary>The shorter of two opposite sides is at least this share of the longer.</summary>
    private const float MIN_SIDE_RATIO = 0.72f;

    /// <summary>The brightness of every pixel as a share of the paper's white, row by row.</summary>
    private static float[] Brightness(Pix look, Color white)
    {
        int width = look.Width, height = look.Height, wpl = look.Wpl;
        var brightness = new float[width * height];
        Span<uint> words = look.Words();
        for (int y = 0; y < height; y++)
        {
            Span<uint> row = words.Slice(y * wpl, width);
            for (int x = 0; x < width; x++)
            {
                uint p = row[x];
                brightness[y * width + x] = ((p >> 24) / white.r + ((p >> 16) & 0xFF) / white.g + ((p >> 8) & 0xFF) / white.b) / 3;
            }
        }
        return brightness;
    }

    /// <summary>How much darker a thin line is than the paper either side of it, tried in turn.</summary>
    private static readonly float[] LineDepths = [0.10f, 0.18f];

    /// <summary>
    /// How much darker each pixel is than what a closing of the image (the brightest within two
    /// pixels, then the darkest of those) makes of it: high on lines and strokes a few pixels thin.
    /// </summary>
    private static float[] DarkLines(float[] brightness, int width, int height)
    {
        float[] closed = NearbyBrightest(brightness, width, height, 2);
        for (int i = 0; i < closed.Length; i++) closed[i] = -closed[i];
        closed = NearbyBrightest(closed, width, height, 2);
        var depth = new float[brightness.Length];
        for (int i = 0; i < depth.Length; i++) depth[i] = -closed[i] - brightness[i];
        return depth;
    }

    /// <summary>A 1-bit mask of the pixels (row by row) where <paramref name="on"/> holds, thin bridges cut and holes filled as in <see cref="PaperMask"/>.</summary>
    private static Pix? Mask(int width, int height, Func<int, bool> on)
    {
        using Pix? mask = Pix.Create(width, height, 1);
        if (mask is null) return null;
        Span<uint> bits = mask.Words();
        int wpl = mask.Wpl;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                if (on(y * width + x)) bits[y * wpl + (x >> 5)] |= 0x80000000u >> (x & 31);
        return FillLetters(mask);
    }

    /// <summary>The brightest value within <paramref name="radius"/> pixels of each pixel (a square window), row by row.</summary>
    private static float[] NearbyBrightest(float[] values, int width, int height, int radius)
    {
        var across = new float[values.Length];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float most = float.MinValue;
                for (int k = Math.Max(0, x - radius), end = Math.Min(width - 1, x + radius); k <= end; k++) most = Math.Max(most, values[y * width + k]);
                across[y * width + x] = most;
            }
        }
        var result = new float[values.Length];
        for (int x = 0; x < width; x++)
        {
            for (int y = 0; y < height; y++)
            {
                float most = float.MinValue;
                for (int k = Math.Max(0, y - radius), end = Math.Min(height - 1, y + radius); k <= end; k++) most = Math.Max(most, across[k * width + x]);
                result[y * width + x] = most;
            }
        }
        return result;
    }

    /// <summary>A box's sides stand out at least this much: paper against its border line or the frame.</summary>
    private const float MIN_EDGE = 0.08f;

    /// <summary>
    /// How sharply the box stands out on its weakest side: the paper just inside brighter than the
    /// darkest of what lies just outside (the box's border line, the frame). A region cut out of the paper by a
    /// shadow or a gradient of the light has a side inside the paper, with little difference there.
    /// </summary>
    private static float Edge(TextBox box, float[] brightness, int width, int height)
    {
        Vector2[] c = box.Corners;
        Vector2 centre = (c[0] + c[1] + c[2] + c[3]) / 4;
        float offset = Math.Max(2f, 0.04f * Math.Min(box.Width, box.Height));
        float weakest = float.MaxValue;
        for (int k = 0; k < 4; k++)
        {
            Vector2 a = c[k], b = c[(k + 1) % 4];
            Vector2 normal = Vector2.Normalize(new Vector2(b.Y - a.Y, a.X - b.X));
            if (Vector2.Dot(normal, centre - a) > 0) normal = -normal;
            var differences = new List<float>();
            for (float t = 0.2f; t <= 0.8f; t += 0.05f)
            {
                Vector2 p = Vector2.Lerp(a, b, t);
                if (Sample(brightness, width, height, p - offset * normal) is not { } inside) continue;
                // The darkest just outside: a border line or a strip of frame may be thin.
                float? outside = null;
                for (float d = 1; d <= offset; d++)
                    if (Sample(brightness, width, height, p + d * normal) is { } o) outside = Math.Min(outside ?? o, o);
                if (outside is { } dark) differences.Add(inside - dark);
            }
            if (differences.Count == 0) return 0;
            weakest = Math.Min(weakest, Median([.. differences]));
        }
        return weakest;
    }

    private static float? Sample(float[] brightness, int width, int height, Vector2 p)
    {
        int x = (int)p.X, y = (int)p.Y;
        return x >= 0 && y >= 0 && x < width && y < height ? brightness[y * width + x] : null;
    }

    /// <summary>
    /// The quadrilateral of one region: its main axis from the moments of its pixels, the four
    /// extreme points along the diagonals of that axis as first corners, then each side a line
    /// fitted to the outline between them (its middle part, points far off it left out) and the
    /// corners where those lines meet.
    /// </summary>
    private static TextBox? FitBox(Pix component, out int area)
    {
        int width = component.Width, height = component.Height, wpl = component.Wpl;
        uint[] words = component.Words().ToArray();
        bool On(int x, int y) => x >= 0 && y >= 0 && x < width && y < height && (words[y * wpl + (x >> 5)] & (0x80000000u >> (x & 31))) != 0;

        var outline = new List<Vector2>();
        double sx = 0, sy = 0, sxx = 0, syy = 0, sxy = 0;
        area = 0;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                if (!On(x, y)) continue;
                area++;
                sx += x; sy += y; sxx += (double)x * x; syy += (double)y * y; sxy += (double)x * y;
                if (!On(x - 1, y) || !On(x + 1, y) || !On(x, y - 1) || !On(x, y + 1)) outline.Add(new Vector2(x, y));
            }
        }
        if (area < 64 || outline.Count < 16) return null;
        double mx = sx / area, my = sy / area;
        double cxx = sxx / area - mx * mx, cyy = syy / area - my * my, cxy = sxy / area - mx * my;
        float angle = (float)(0.5 * Math.Atan2(2 * cxy, cxx - cyy));
        var centre = new Vector2((float)mx, (float)my);
        var along = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var across = new Vector2(-along.Y, along.X);

        // First corners: the outline's extremes along the two diagonals of the main axis.
        var corners = new Vector2[4];
        var best = new float[] { float.MinValue, float.MinValue, float.MinValue, float.MinValue };
        foreach (Vector2 p in outline)
        {
            float u = Vector2.Dot(p - centre, along), v = Vector2.Dot(p - centre, across);
            float[] scores = [-u - v, u - v, u + v, -u + v];
            for (int k = 0; k < 4; k++)
                if (scores[k] > best[k]) (best[k], corners[k]) = (scores[k], p);
        }

        // Then each side fitted to the outline between its two corners, and again between the
        // corners those sides make: a bump on a side (the power/toughness box) pulls the first
        // corners, not the sides fitted to most of its length.
        for (int round = 0; round < FIT_ROUNDS; round++)
        {
            var lines = new (Vector2 point, Vector2 direction)?[4];
            for (int k = 0; k < 4; k++) lines[k] = FitSide(outline, corners[k], corners[(k + 1) % 4]);
            var fitted = new Vector2[4];
            for (int k = 0; k < 4; k++)
            {
                Vector2? meet = lines[(k + 3) % 4] is { } before && lines[k] is { } after ? Intersect(before, after) : null;
                // A side that could not be fitted keeps its first corners.
                fitted[k] = meet is { } m && Vector2.Distance(m, corners[k]) < 0.25f * (width + height) ? m : corners[k];
            }
            corners = fitted;
        }
        // The outline runs through the region's edge pixels: its sides lie half a pixel outside them.
        return TextBox.FromCorners([.. corners.Select(c => c + new Vector2(0.5f, 0.5f))]);
    }

    /// <summary>A line through the outline points near the side from <paramref name="a"/> to <paramref name="b"/>, or null.</summary>
    private static (Vector2 point, Vector2 direction)? FitSide(List<Vector2> outline, Vector2 a, Vector2 b)
    {
        float length = Vector2.Distance(a, b);
        if (length < 4) return null;
        Vector2 direction = (b - a) / length, normal = new(-direction.Y, direction.X);
        float tolerance = Math.Max(2f, 0.04f * length);
        var points = new List<Vector2>();
        foreach (Vector2 p in outline)
        {
            float t = Vector2.Dot(p - a, direction);
            if (t > 0.15f * length && t < 0.85f * length && Math.Abs(Vector2.Dot(p - a, normal)) <= tolerance) points.Add(p);
        }
        for (int pass = 0; pass < 2 && points.Count >= 8; pass++)
        {
            (Vector2 point, Vector2 dir) = LeastSquaresLine(points);
            var n = new Vector2(-dir.Y, dir.X);
            float[] residuals = [.. points.Select(p => Math.Abs(Vector2.Dot(p - point, n)))];
            float limit = Math.Max(1f, 2.5f * Median(residuals));
            var kept = points.Where((_, i) => residuals[i] <= limit).ToList();
            if (pass == 1 || kept.Count == points.Count) return (point, dir);
            points = kept;
        }
        return points.Count >= 8 ? LeastSquaresLine(points) : null;
    }

    private static (Vector2 point, Vector2 direction) LeastSquaresLine(List<Vector2> points)
    {
        double mx = points.Average(p => p.X), my = points.Average(p => p.Y);
        double cxx = 0, cyy = 0, cxy = 0;
        foreach (Vector2 p in points)
        {
            double dx = p.X - mx, dy = p.Y - my;
            cxx += dx * dx; cyy += dy * dy; cxy += dx * dy;
        }
        float angle = (float)(0.5 * Math.Atan2(2 * cxy, cxx - cyy));
        return (new Vector2((float)mx, (float)my), new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
    }

    private static float Median(float[] values)
    {
        float[] sorted = [.. values.Order()];
        return sorted[sorted.Length / 2];
    }

    private static Vector2? Intersect((Vector2 point, Vector2 direction) first, (Vector2 point, Vector2 direction) second)
    {
        float cross = first.direction.X * second.direction.Y - first.direction.Y * second.direction.X;
        if (Math.Abs(cross) < 0.2f) return null;
        Vector2 d = second.point - first.point;
        float t = (d.X * second.direction.Y - d.Y * second.direction.X) / cross;
        return first.point + t * first.direction;
    }
}
