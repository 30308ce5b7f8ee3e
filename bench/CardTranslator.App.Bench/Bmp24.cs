namespace CardTranslator.App.Bench;

/// <summary>An uncompressed 24-bit BMP file in memory, for the benchmarks' stand-in camera images.</summary>
internal static class Bmp24
{
    public const int HEADER_LENGTH = 54;

    /// <summary>The file's bytes with its headers written; the pixel rows (bottom up, each padded to
    /// four bytes) start at <see cref="HEADER_LENGTH"/> and are zero.</summary>
    public static byte[] Blank(int width, int height)
    {
        int row = (width * 3 + 3) & ~3;
        var bmp = new byte[HEADER_LENGTH + row * height];
        bmp[0] = (byte)'B'; bmp[1] = (byte)'M';
        BitConverter.GetBytes(bmp.Length).CopyTo(bmp, 2);
        BitConverter.GetBytes(HEADER_LENGTH).CopyTo(bmp, 10);
        BitConverter.GetBytes(40).CopyTo(bmp, 14);
        BitConverter.GetBytes(width).CopyTo(bmp, 18);
        BitConverter.GetBytes(height).CopyTo(bmp, 22);
        BitConverter.GetBytes((short)1).CopyTo(bmp, 26);
        BitConverter.GetBytes((short)24).CopyTo(bmp, 28);
        return bmp;
    }
}
