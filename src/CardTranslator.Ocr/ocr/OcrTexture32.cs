namespace CardTranslator.Ocr;

/// <summary>
/// A 32-bit texture held in memory. <see cref="TesseractWrapper_And.RecognizeFromTexture"/> copies a
/// texture into one of these when asked to, so that the caller may go on changing its own.
/// </summary>
public sealed class OcrTexture32 : IOcrTexture
{
    private Color32[] pixels;

    public OcrTexture32(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        this.width = width;
        this.height = height;
        pixels = new Color32[checked(width * height)];
    }

    public int width { get; }

    public int height { get; }

    public Color32[] GetPixels32() => (Color32[])pixels.Clone();

    /// <summary>Replaces all pixels (bottom row first); the block must hold exactly width × height pixels.</summary>
    public void SetPixels32(Color32[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length != pixels.Length)
            throw new ArgumentException($"Expected {pixels.Length} pixels for {width} x {height}, got {colors.Length}.", nameof(colors));
        pixels = (Color32[])colors.Clone();
    }
}
