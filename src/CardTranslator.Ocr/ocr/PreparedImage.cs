namespace CardTranslator.Ocr;

/// <summary>
/// The black-and-white image the preparation made of a camera range: what the engine reads and
/// what the camera screen shows. It is plain managed memory, so the preview and a later reading
/// can share it between threads without a native image to keep alive; it does not change.
/// </summary>
public sealed class PreparedImage
{
    // One bit a pixel, rows top first, the leftmost pixel in the highest bit of a word: Leptonica's layout.
    private readonly uint[] words;
    private readonly int wordsPerLine;

    private PreparedImage(int width, int height, int wordsPerLine, uint[] words)
    {
        this.width = width;
        this.height = height;
        this.wordsPerLine = wordsPerLine;
        this.words = words;
    }

    public int width { get; }

    public int height { get; }

    /// <summary>True where the pixel at column <paramref name="x"/>, row <paramref name="y"/> from the top is ink.</summary>
    public bool IsInk(int x, int y) => (words[y * wordsPerLine + (x >> 5)] & (0x80000000u >> (x & 31))) != 0;

    /// <summary>A copy of a 1-bit image; null for an image of another depth.</summary>
    internal static PreparedImage? From(Pix binary)
    {
        if (binary.Depth != 1) return null;
        int wpl = binary.Wpl;
        return new PreparedImage(binary.Width, binary.Height, wpl, binary.Words().ToArray());
    }

    /// <summary>A new 1-bit Leptonica image of these pixels; null when Leptonica cannot make one.</summary>
    internal Pix? ToPix()
    {
        Pix? pix = Pix.Create(width, height, 1);
        if (pix is null) return null;
        Span<uint> target = pix.Words();
        int wpl = pix.Wpl;
        for (int row = 0; row < height; row++)
            words.AsSpan(row * wordsPerLine, Math.Min(wpl, wordsPerLine)).CopyTo(target.Slice(row * wpl));
        return pix;
    }

    /// <summary>The image at its own size, bottom row first as textures hold it: ink black, the rest white.</summary>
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
            for (int i = 0; i < blockWidth; i++) row[i] = IsInk(columns[i], y) ? black : white;
        }
    }
}
