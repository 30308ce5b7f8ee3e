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
    public static Color32[]? ReadPixels(string path, out int width, out int height, out string? error)
    {
        width = height = 0;
        ITesseractApi api = TesseractNative.Instance;
        try
        {
            IntPtr pix = Read(api, path, out error);
            if (pix == IntPtr.Zero) return null;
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
    /// Reads an image file; zero (with <paramref name="error"/> set) when it is not a regular file,
    /// cannot be decoded, or is too large to decode safely.
    /// </summary>
    internal static IntPtr Read(ITesseractApi api, string path, out string? error)
    {
        error = null;
        // A pipe or a device would block the read or never end; only files are images.
        if (UnixFile.Kind(path) is { } kind && kind != UnixFile.FileKind.Regular)
        {
            error = kind == UnixFile.FileKind.Directory ? "it is a folder, not an image file" : "it is not a regular file";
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
        IntPtr pix = api.pixRead(path);
        if (pix == IntPtr.Zero) error = LeptonicaMessages.LastError ?? "not an image file that can be decoded";
        return pix;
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
