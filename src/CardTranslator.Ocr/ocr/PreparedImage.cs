namespace CardTranslator.Ocr;

/// <summary>
/// The image the preparation made of a camera range: what the engine reads and what the camera
/// screen shows, with what the preparation found (the text box, glare). Black and white, or, for
/// a text box, gray levels with the light evened out (the engine's line recogniser reads blurred
/// strokes better from those than from a threshold of them). It is plain managed memory, so the
/// preview and a later reading can share it between threads without a native image to keep
/// alive; it does not change.
/// </summary>
public sealed class PreparedImage
{
    // Rows top first in Leptonica's layout: 1 bit a pixel with the leftmost in the highest bit of
    // a word (set: ink), or 8 bits with the leftmost in the highest byte.
    private readonly uint[] words;
    private readonly int wordsPerLine;
    private readonly int depth;
    // How a point of the range maps into this image when a text box was straightened.
    private readonly ProjectiveMap? boxMap;
    private readonly float enlargement = 1f;
    private readonly int quarterTurns;

    private PreparedImage(int width, int height, int depth, int wordsPerLine, uint[] words, ImagePreparation? preparation)
    {
        this.width = width;
        this.height = height;
        this.depth = depth;
        this.wordsPerLine = wordsPerLine;
        this.words = words;
        if (preparation is null) return;
        textBox = preparation.textBox;
        boxMap = preparation.boxMap;
        glare = preparation.glare;
        uprightUncertain = preparation.uprightUncertain;
        enlargement = preparation.enlargement;
        quarterTurns = preparation.quarterTurns;
    }

    public int width { get; }

    public int height { get; }

    /// <summary>The rules-text box found in the range (pixels of the range, top-left origin), which alone is read; null when the whole range is.</summary>
    public TextBox? textBox { get; }

    /// <summary>True when a reflection of the light covers part of the text box and hides its ink.</summary>
    public bool glare { get; }

    /// <summary>True when the text may be upside down: the reader tries both ways.</summary>
    internal bool uprightUncertain { get; }

    /// <summary>The gray level (0 black, 255 white) of the pixel at column <paramref name="x"/>, row <paramref name="y"/> from the top.</summary>
    public byte Shade(int x, int y) => depth == 1
        ? (words[y * wordsPerLine + (x >> 5)] & (0x80000000u >> (x & 31))) != 0 ? (byte)0 : (byte)255
        : (byte)(words[y * wordsPerLine + (x >> 2)] >> (8 * (3 - (x & 3))));

    /// <summary>A copy of a 1-bit or 8-bit image, with what its <paramref name="preparation"/> found; null for an image of another depth.</summary>
    internal static PreparedImage? From(Pix image, ImagePreparation? preparation = null)
    {
        int depth = image.Depth;
        if (depth is not (1 or 8)) return null;
        return new PreparedImage(image.Width, image.Height, depth, image.Wpl, image.Words().ToArray(), preparation);
    }

    /// <summary>A new Leptonica image of these pixels; null when Leptonica cannot make one.</summary>
    internal Pix? ToPix()
    {
        Pix? pix = Pix.Create(width, height, depth);
        if (pix is null) return null;
        Span<uint> target = pix.Words();
        int wpl = pix.Wpl;
        for (int row = 0; row < height; row++)
            words.AsSpan(row * wordsPerLine, Math.Min(wpl, wordsPerLine)).CopyTo(target.Slice(row * wpl));
        return pix;
    }

    /// <summary>
    /// Where the point (<paramref name="x"/>, <paramref name="y"/>) of the range (top-left origin)
    /// lies in this image, when a text box was straightened: through the straightening, the
    /// enlargement and the quarter turns, in that order. False outside the box.
    /// </summary>
    public bool MapFromRange(float x, float y, out int imageX, out int imageY)
    {
        imageX = imageY = 0;
        if (boxMap is not { } map) return false;
        System.Numerics.Vector2 p = map.Invert(new System.Numerics.Vector2(x, y));
        if (!(p.X >= 0 && p.Y >= 0 && p.X < map.width && p.Y < map.height)) return false;
        // Before the turns the image was the straightened box enlarged.
        int upright = quarterTurns % 2 == 0 ? width : height, across = quarterTurns % 2 == 0 ? height : width;
        int u = Math.Min(upright - 1, (int)(p.X * enlargement)), v = Math.Min(across - 1, (int)(p.Y * enlargement));
        (imageX, imageY) = quarterTurns switch
        {
            1 => (across - 1 - v, u),
            2 => (upright - 1 - u, across - 1 - v),
            3 => (v, upright - 1 - u),
            _ => (u, v),
        };
        return imageX >= 0 && imageY >= 0 && imageX < width && imageY < height;
    }

    /// <summary>The image at its own size, bottom row first as textures hold it, in gray levels.</summary>
    public Color32[] ToPixels()
    {
        var pixels = new Color32[checked(width * height)];
        Draw(pixels, width, 0, 0, width, height);
        return pixels;
    }

    /// <summary>
    /// Draws the image, scaled to fill it, into the <paramref name="blockWidth"/> × <paramref name="blockHeight"/>
    /// block at (<paramref name="x0"/>, <paramref name="y0"/>) of <paramref name="pixels"/> (rows bottom
    /// first, <paramref name="stride"/> pixels a row; y0 is the block's bottom row): ink black, the rest white.
    /// </summary>
    public void Draw(Span<Color32> pixels, int stride, int x0, int y0, int blockWidth, int blockHeight)
    {
        var white = new Color32(255, 255, 255, 255);
        var black = new Color32(0, 0, 0, 255);
        Span<int> columns = blockWidth <= 4096 ? stackalloc int[blockWidth] : new int[blockWidth];
        for (int i = 0; i < blockWidth; i++) columns[i] = (int)((long)i * width / blockWidth);
        for (int j = 0; j < blockHeight; j++)
        {
            // Block row j counts from the bottom; the image's rows from the top.
            int y = (int)((long)(blockHeight - 1 - j) * height / blockHeight);
            Span<Color32> row = pixels.Slice((y0 + j) * stride + x0, blockWidth);
            for (int i = 0; i < blockWidth; i++) row[i] = Gray(Shade(columns[i], y));
        }
    }

    /// <summary>An opaque pixel of this gray level.</summary>
    public static Color32 Gray(byte level) => new(level, level, level, 255);
}
