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
        try
        {
            using Pix? read = Read(path, out error, maxWidth, maxHeight);
            if (read is null) return null;
            using Pix? fitted = ScaleToFit(read, maxWidth, maxHeight);
            using Pix? rgb = Leptonica.pixConvertTo32(fitted ?? read).OrNull();
            if (rgb is null)
            {
                error = "the image could not be converted to 32-bit colour";
                return null;
            }
            width = rgb.Width;
            height = rgb.Height;
            return rgb.ToBottomUpPixels();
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
    internal static Pix? Read(string path, out string? error, int maxWidth = int.MaxValue, int maxHeight = int.MaxValue)
    {
        error = null;
        // A pipe or a device would block the read or never end; only files are images.
        if (NotRegularFileReason(path) is { } notRegular)
        {
            error = notRegular;
            return null;
        }
        NativeModules.Load(NativeModules.Leptonica);
        LeptonicaMessages.Clear();
        if (Leptonica.pixReadHeader(path, out _, out int width, out int height, out _, out _, out _) != 0)
        {
            error = LeptonicaMessages.LastError ?? "not an image file that can be decoded";
            return null;
        }
        if ((long)width * height > TesseractWrapper_And.MAX_IMAGE_PIXELS)
        {
            error = $"the image is {width} x {height} pixels, more than the {TesseractWrapper_And.MAX_IMAGE_PIXELS / 1_000_000} megapixels that are read";
            return null;
        }
        // A JPEG much larger than wanted is decoded at 1/2, 1/4 or 1/8 of its size.
        int reduction = 1;
        while (reduction < 8 && width / (reduction * 2) >= Math.Min(width, maxWidth) && height / (reduction * 2) >= Math.Min(height, maxHeight))
            reduction *= 2;
        Pix? pix = (reduction > 1 && Leptonica.findFileFormat(path, out int format) == 0 && format == Leptonica.IFF_JFIF_JPEG
            ? Leptonica.pixReadJpeg(path, 0, reduction, IntPtr.Zero, 0)
            : Leptonica.pixRead(path)).OrNull();
        if (pix is null) error = LeptonicaMessages.LastError ?? "not an image file that can be decoded";
        return pix;
    }

    /// <summary>The image scaled down by area to fit; null when it fits already (or cannot be scaled).</summary>
    private static Pix? ScaleToFit(Pix pix, int maxWidth, int maxHeight)
    {
        int w = pix.Width, h = pix.Height;
        if (w <= maxWidth && h <= maxHeight) return null;
        float scale = Math.Min((float)maxWidth / w, (float)maxHeight / h);
        return Leptonica.pixScale(pix, scale, scale).OrNull();
    }
}
