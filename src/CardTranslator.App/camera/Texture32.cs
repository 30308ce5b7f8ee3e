using CardTranslator.Ocr;

namespace CardTranslator.App.Camera;

/// <summary>
/// A 32-bit texture kept in main memory, rows stored bottom row first. <see cref="Apply"/> marks the
/// pixels as changed; the image widget that shows the texture uploads them when it next draws.
/// </summary>
public sealed class Texture32 : IOcrTexture
{
    private readonly Color32[] pixels;

    public Texture32(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height}");
        Width = width;
        Height = height;
        pixels = new Color32[width * height];
    }

    public int Width { get; }
    public int Height { get; }

    int IOcrTexture.width => Width;
    int IOcrTexture.height => Height;

    /// <summary>Grows by one at every <see cref="Apply"/>; a widget re-uploads when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>The pixel store itself, bottom row first; read by the widget that uploads it.</summary>
    internal ReadOnlySpan<Color32> Pixels => pixels;

    public Color32[] GetPixels32() => (Color32[])pixels.Clone();

    public void SetPixels32(ReadOnlySpan<Color32> source)
    {
        if (source.Length != pixels.Length) throw new ArgumentException($"expected {pixels.Length} pixels, got {source.Length}");
        source.CopyTo(pixels);
    }

    /// <summary>The block whose lower-left corner is (x, y), rows bottom first.</summary>
    public Color32[] GetPixels(int x, int y, int blockWidth, int blockHeight)
    {
        CheckBlock(x, y, blockWidth, blockHeight);
        var block = new Color32[blockWidth * blockHeight];
        for (int row = 0; row < blockHeight; row++)
            pixels.AsSpan((y + row) * Width + x, blockWidth).CopyTo(block.AsSpan(row * blockWidth, blockWidth));
        return block;
    }

    public Color32 GetPixel(int x, int y) => pixels[y * Width + x];

    public void Apply() => Version++;

    private void CheckBlock(int x, int y, int w, int h)
    {
        if (x < 0 || y < 0 || w < 0 || h < 0 || x + w > Width || y + h > Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"block ({x},{y}) {w}x{h} outside a {Width}x{Height} texture");
    }
}
