using System.Buffers.Binary;
using StbImageSharp;

namespace CardTranslator.App.Camera;

/// <summary>
/// Decodes one camera frame into 32-bit pixels, bottom row first, at the feed's size.
/// Uncompressed frames come as a BMP (24 or 32 bits, rows bottom-up as the feed wants them);
/// JPEG and PNG frames are decoded with stb_image. A frame of another size is scaled to fit.
/// </summary>
public static class FrameDecoder
{
    public static bool Decode(ReadOnlySpan<byte> data, int width, int height, Color32[] destination)
    {
        if (data.Length >= 54 && data[0] == 'B' && data[1] == 'M') return DecodeBmp(data, width, height, destination);
        var image = ImageResult.FromMemory(data.ToArray(), ColorComponents.RedGreenBlueAlpha);
        var pixels = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, Color32>(image.Data.AsSpan());
        // stb_image gives the top row first.
        Resample(pixels, image.Width, image.Height, topRowFirst: true, destination, width, height);
        return true;
    }

    /// <summary>Reads the size of an image file from its header, without decoding it.</summary>
    public static (int width, int height) ReadSize(string file)
    {
        using var stream = OpenImage(file, long.MaxValue);
        var header = new byte[54];
        int read = stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        if (read >= 26 && header[0] == 'B' && header[1] == 'M') return ReadSize(header);
        stream.Position = 0;
        if (TiffHeader.ReadSize(stream) is { } tiff) return Checked(tiff.width, tiff.height);
        stream.Position = 0;
        var info = ImageInfo.FromStream(stream) ?? throw new InvalidDataException($"{file} is not an image that can be read (PNG, JPEG, BMP, TIFF, TGA, GIF)");
        return Checked(info.Width, info.Height);
    }

    // A header may say anything: a size that is no size is refused before anything is made of it.
    private static (int width, int height) Checked(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new InvalidDataException($"the image's header gives a size of {width} x {height} pixels");
        return (width, height);
    }

    // The height of a BMP: negative for rows stored top-down; int.MinValue has no positive counterpart.
    private static int BmpHeight(int raw) =>
        raw == int.MinValue ? throw new InvalidDataException($"the BMP header gives a height of {raw} pixels") : Math.Abs(raw);

    /// <summary>
    /// Decodes an image file into <paramref name="destination"/> at the given size, bottom row first.
    /// Files larger than <paramref name="maxBytes"/> and images of more than <paramref name="maxPixels"/>
    /// are refused before anything is decoded.
    /// </summary>
    public static void DecodeFile(string file, int width, int height, Color32[] destination, long maxBytes, long maxPixels)
    {
        (int w, int h) = ReadSize(file);
        if ((long)w * h > maxPixels) throw new InvalidDataException($"the image is {w} x {h} pixels, more than the {maxPixels / 1_000_000} megapixels a camera image may have");
        using (OpenImage(file, maxBytes)) { } // refuses a file too large, a pipe or a device before it is decoded
        // Decoding a large image needs some hundreds of megabytes for a moment.
        if ((long)w * h > LARGE_IMAGE_PIXELS)
        {
            if (IsPng(file))
            {
                DecodeLargePng(file, width, height, destination);
                return;
            }
        }
        // Leptonica decodes into native memory, a large JPEG at a reduced size, and scales by area.
        Color32[] pixels = CardTranslator.Ocr.ImageFile.ReadPixels(file, width, height, out int dw, out int dh, out string? error)
            ?? throw new InvalidDataException(error ?? "not an image that can be decoded");
        if (dw == width && dh == height) pixels.CopyTo(destination, 0);
        else Resample(pixels, dw, dh, topRowFirst: false, destination, width, height);
    }

    private const long LARGE_IMAGE_PIXELS = 16_000_000;

    private static bool IsPng(string file)
    {
        Span<byte> signature = stackalloc byte[8];
        using var stream = File.OpenRead(file);
        return stream.ReadAtLeast(signature, 8, throwOnEndOfStream: false) == 8 && signature.SequenceEqual((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10]);
    }

    /// <summary>
    /// A large PNG decoded as three bytes a pixel (a quarter less than with alpha, and no second
    /// whole copy of its rows as Leptonica's reader keeps), then scaled to the frame.
    /// </summary>
    private static void DecodeLargePng(string file, int width, int height, Color32[] destination)
    {
        ImageResult image;
        using (var stream = File.OpenRead(file)) image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
        int sw = image.Width, sh = image.Height;
        byte[] rgb = image.Data;
        for (int y = 0; y < height; y++)
        {
            int sy = sh - 1 - (int)((long)y * sh / height);
            var row = destination.AsSpan(y * width, width);
            for (int x = 0; x < width; x++)
            {
                int i = (sy * sw + (int)((long)x * sw / width)) * 3;
                row[x] = new Color32(rgb[i], rgb[i + 1], rgb[i + 2], 255);
            }
        }
    }

    /// <summary>Opens a regular file of at most <paramref name="maxBytes"/>; a pipe, device or huge file is refused.</summary>
    private static FileStream OpenImage(string file, long maxBytes)
    {
        if (CardTranslator.Ocr.ImageFile.NotRegularFileReason(file) is { } reason) throw new InvalidDataException($"{file}: {reason}");
        var info = new FileInfo(file);
        if (!info.Exists) throw new FileNotFoundException($"{file} does not exist");
        if ((info.Attributes & FileAttributes.Directory) != 0) throw new InvalidDataException($"{file} is a folder");
        if (info.Length > maxBytes) throw new InvalidDataException($"{file} is {info.Length / (1024 * 1024)} MB, more than the {maxBytes / (1024 * 1024)} MB a camera image may have");
        var stream = new FileStream(file, new FileStreamOptions { Mode = FileMode.Open, Access = FileAccess.Read, Share = FileShare.ReadWrite, Options = FileOptions.SequentialScan });
        // A pipe or device reports no length of its own; only regular files are images.
        if (!stream.CanSeek)
        {
            stream.Dispose();
            throw new InvalidDataException($"{file} is not a regular file");
        }
        return stream;
    }

    /// <summary>Reads the size of an encoded image without decoding it.</summary>
    public static (int width, int height) ReadSize(byte[] data)
    {
        if (data.Length >= 26 && data[0] == 'B' && data[1] == 'M')
            return Checked(BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(18)), BmpHeight(BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(22))));
        using var stream = new MemoryStream(data);
        var info = ImageInfo.FromStream(stream) ?? throw new InvalidDataException("not an image that can be read (PNG, JPEG, BMP, TGA, GIF)");
        return Checked(info.Width, info.Height);
    }

    private static bool DecodeBmp(ReadOnlySpan<byte> data, int width, int height, Color32[] destination)
    {
        int offset = BinaryPrimitives.ReadInt32LittleEndian(data[10..]);
        int w = BinaryPrimitives.ReadInt32LittleEndian(data[18..]);
        int hRaw = BinaryPrimitives.ReadInt32LittleEndian(data[22..]);
        int bits = BinaryPrimitives.ReadInt16LittleEndian(data[28..]);
        int compression = BinaryPrimitives.ReadInt32LittleEndian(data[30..]);
        if (bits is not (24 or 32) || compression is not (0 or 3))
            throw new InvalidDataException($"unsupported frame: {bits}-bit BMP, compression {compression}");
        (w, int h) = Checked(w, BmpHeight(hRaw));
        bool topDown = hRaw < 0;
        int bytesPerPixel = bits / 8;
        long stride = ((long)w * bytesPerPixel + 3) & ~3L;
        if (offset < 0 || offset + stride * h > data.Length) throw new InvalidDataException("truncated BMP frame");
        var pixels = w == width && h == height ? destination : new Color32[w * h];
        for (int row = 0; row < h; row++)
        {
            // BMP rows are stored bottom-up unless the height is negative.
            int srcRow = topDown ? h - 1 - row : row;
            var src = data.Slice((int)(offset + srcRow * stride), w * bytesPerPixel);
            var dst = pixels.AsSpan(row * w, w);
            for (int x = 0, i = 0; x < w; x++, i += bytesPerPixel)
                dst[x] = new Color32(src[i + 2], src[i + 1], src[i], 255);
        }
        if (!ReferenceEquals(pixels, destination)) Resample(pixels, w, h, topRowFirst: false, destination, width, height);
        return true;
    }

    /// <summary>Nearest-neighbour scaling into a bottom-row-first destination.</summary>
    private static void Resample(ReadOnlySpan<Color32> source, int sw, int sh, bool topRowFirst, Color32[] destination, int dw, int dh)
    {
        if (sw == dw && sh == dh && !topRowFirst) { source.CopyTo(destination); return; }
        for (int y = 0; y < dh; y++)
        {
            int sy = (int)((long)y * sh / dh);
            if (topRowFirst) sy = sh - 1 - sy;
            var srcRow = source.Slice(sy * sw, sw);
            var dstRow = destination.AsSpan(y * dw, dw);
            if (sw == dw) { srcRow.CopyTo(dstRow); continue; }
            for (int x = 0; x < dw; x++) dstRow[x] = srcRow[(int)((long)x * sw / dw)];
        }
    }
}
