using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace CardTranslator.Ocr;

/// <summary>Image files read with Leptonica, refused with a one-line reason when they cannot be read safely.</summary>
public static class ImageFile
{
    /// <summary>
    /// The image's pixels as a camera frame holds them (red, green, blue, alpha; bottom row first);
    /// null with <paramref name="error"/> set when the file cannot be read.
    /// </summary>
    public static Color32[]? ReadPixels(string path, out int width, out int height, out string? error) =>
        ReadPixels(path, int.MaxValue, int.MaxValue, out width, out height, out error);

    /// <summary>
    /// The image's pixels scaled down (by area, keeping its shape) to fit within
    /// <paramref name="maxWidth"/> × <paramref name="maxHeight"/>, as a camera frame holds them. A
    /// large JPEG is decoded at a reduced size directly, so even a 50-megapixel photo takes little
    /// memory; other formats are decoded whole first. Null with <paramref name="error"/> set when
    /// the file cannot be read.
    /// </summary>
    public static Color32[]? ReadPixels(string path, int maxWidth, int maxHeight, out int width, out int height, out string? error)
    {
        width = height = 0;
        ITesseractApi api = TesseractNative.Instance;
        try
        {
            IntPtr pix = Read(api, path, out error, maxWidth, maxHeight);
            if (pix == IntPtr.Zero) return null;
            pix = ScaleToFit(api, pix, maxWidth, maxHeight);
            IntPtr rgb = api.pixConvertTo32(pix);
            api.pixDestroy(ref pix);
            if (rgb == IntPtr.Zero)
            {
                error = "the image could not be converted to 32-bit colour";
                return null;
            }
            try
            {
                width = api.pixGetWidth(rgb);
                height = api.pixGetHeight(rgb);
                return BottomUpPixels(api, rgb, width, height);
            }
            finally
            {
                api.pixDestroy(ref rgb);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Why <paramref name="path"/> cannot be read as an image file without blocking: it is a
    /// folder, a pipe or a device. Null for a regular file, a missing one, or when unknown.
    /// </summary>
    public static string? NotRegularFileReason(string path) => UnixFile.Kind(path) switch
    {
        null or UnixFile.FileKind.Regular => null,
        UnixFile.FileKind.Directory => "it is a folder, not an image file",
        _ => "it is not a regular file",
    };

    /// <summary>
    /// Reads an image file; zero (with <paramref name="error"/> set) when it is not a regular file,
    /// cannot be decoded, or is too large to decode safely.
    /// </summary>
    internal static IntPtr Read(ITesseractApi api, string path, out string? error, int maxWidth = int.MaxValue, int maxHeight = int.MaxValue)
    {
        error = null;
        // A pipe or a device would block the read or never end; only files are images.
        if (NotRegularFileReason(path) is { } notRegular)
        {
            error = notRegular;
            return IntPtr.Zero;
        }
        LeptonicaMessages.Clear();
        if (!api.pixReadHeader(path, out int width, out int height))
        {
            error = LeptonicaMessages.LastError ?? "not an image file that can be decoded";
            return IntPtr.Zero;
        }
        if ((long)width * height > TesseractWrapper_And.MAX_IMAGE_PIXELS)
        {
            error = $"the image is {width} x {height} pixels, more than the {TesseractWrapper_And.MAX_IMAGE_PIXELS / 1_000_000} megapixels that are read";
            return IntPtr.Zero;
        }
        // A JPEG much larger than wanted is decoded at 1/2, 1/4 or 1/8 of its size.
        int reduction = 1;
        while (reduction < 8 && width / (reduction * 2) >= Math.Min(width, maxWidth) && height / (reduction * 2) >= Math.Min(height, maxHeight))
            reduction *= 2;
        IntPtr pix = reduction > 1 && api.findFileFormat(path, out int format) && format == IFF_JFIF_JPEG
            ? api.pixReadJpeg(path, 0, reduction, 0)
            : api.pixRead(path);
        if (pix == IntPtr.Zero) error = LeptonicaMessages.LastError ?? "not an image file that can be decoded";
        return pix;
    }

    private const int IFF_JFIF_JPEG = 2;

    /// <summary>The image scaled down by area to fit, or itself when it fits; the input is destroyed when replaced.</summary>
    private static IntPtr ScaleToFit(ITesseractApi api, IntPtr pix, int maxWidth, int maxHeight)
    {
        int w = api.pixGetWidth(pix), h = api.pixGetHeight(pix);
        if (w <= maxWidth && h <= maxHeight) return pix;
        float scale = Math.Min((float)maxWidth / w, (float)maxHeight / h);
        IntPtr scaled = api.pixScale(pix, scale, scale);
        if (scaled == IntPtr.Zero) return pix;
        api.pixDestroy(ref pix);
        return scaled;
    }

    /// <summary>A 32-bit Leptonica image's pixels, bottom row first, red, green, blue, alpha in memory.</summary>
    private static unsafe Color32[] BottomUpPixels(ITesseractApi api, IntPtr pix, int width, int height)
    {
        var colors = new Color32[checked(width * height)];
        int wpl = api.pixGetWpl(pix);
        var source = new ReadOnlySpan<uint>((void*)api.pixGetData(pix), wpl * height);
        Span<uint> target = MemoryMarshal.Cast<Color32, uint>(colors.AsSpan());
        for (int row = 0; row < height; row++)
            BinaryPrimitives.ReverseEndianness(source.Slice(row * wpl, width), target.Slice((height - 1 - row) * width, width));
        // Leptonica leaves alpha 0 in images without one; a camera frame is opaque (alpha is the high byte).
        foreach (ref uint word in target) word |= 0xFF000000;
        return colors;
    }
}
