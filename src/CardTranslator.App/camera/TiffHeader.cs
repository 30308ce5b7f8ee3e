/*
 * Distinguishes three outcomes: null for a stream that does not begin as a TIFF, an
 * InvalidDataException for one that does but whose directory is unusable, and otherwise a size.
 * ReadSize checks the 8-byte header, jumps to the directory it points to and scans the entries,
 * with U16 and U32 decoding each number in the byte order the header declares. The stream must be
 * seekable and stand at its start, because the directory offset is absolute.
 */
using System.Buffers.Binary;

namespace CardTranslator.App.Camera;

/// <summary>
/// The size of a TIFF image from its first directory (tags ImageWidth and ImageLength), read
/// without decoding it; the pixels themselves are decoded by Leptonica, as for the OCR.
/// </summary>
internal static class TiffHeader
{
    private const ushort IMAGE_WIDTH = 256, IMAGE_LENGTH = 257;
    private const ushort SHORT = 3, LONG = 4;
    private const int MOST_ENTRIES = 4096;

    /// <summary>The width and height; null when the stream holds no TIFF. A TIFF whose header is damaged throws.</summary>
    public static (int width, int height)? ReadSize(Stream stream)
    {
        Span<byte> head = stackalloc byte[8];
        if (stream.ReadAtLeast(head, 8, throwOnEndOfStream: false) < 8) return null;
        bool little = head[0] == 'I' && head[1] == 'I';
        if (!little && !(head[0] == 'M' && head[1] == 'M')) return null;
        if (U16(head[2..], little) != 42) return null;
        uint directory = U32(head[4..], little);
        // The header itself fills bytes 0 to 7, so no directory can start before offset 8.
        if (directory < 8 || directory >= stream.Length) throw Damaged("its first directory lies outside the file");

        stream.Position = directory;
        Span<byte> count = stackalloc byte[2];
        if (stream.ReadAtLeast(count, 2, throwOnEndOfStream: false) < 2) throw Damaged("its first directory is cut short");
        int entries = U16(count, little);
        // Bounds the table allocated next: at 12 bytes an entry, 4096 entries come to 49,152
        // bytes.
        if (entries > MOST_ENTRIES) throw Damaged($"its first directory claims {entries} entries");
        var table = new byte[entries * 12];
        if (stream.ReadAtLeast(table, table.Length, throwOnEndOfStream: false) < table.Length) throw Damaged("its first directory is cut short");

        long width = 0, height = 0;
        for (int i = 0; i < entries; i++)
        {
            var entry = table.AsSpan(i * 12, 12);
            ushort tag = U16(entry, little), type = U16(entry[2..], little);
            if (tag is not (IMAGE_WIDTH or IMAGE_LENGTH)) continue;
            // The value field starts at byte 8 of the entry. A SHORT fills only its first two
            // bytes in either byte order, so reading four would give a wrong number in a
            // big-endian file.
            long value = type switch
            {
                SHORT => U16(entry[8..], little),
                LONG => U32(entry[8..], little),
                _ => 0,
            };
            if (tag == IMAGE_WIDTH) width = value;
            else height = value;
        }
        // A missing tag or another value type leaves 0 and is refused here; the upper bound keeps
        // the casts to int from overflowing.
        if (width is <= 0 or > int.MaxValue || height is <= 0 or > int.MaxValue)
            throw Damaged($"its header gives a size of {width} x {height} pixels");
        return ((int)width, (int)height);
    }

    private static InvalidDataException Damaged(string why) => new($"not a TIFF image that can be read: {why}");

    private static ushort U16(ReadOnlySpan<byte> b, bool little) =>
        little ? BinaryPrimitives.ReadUInt16LittleEndian(b) : BinaryPrimitives.ReadUInt16BigEndian(b);

    private static uint U32(ReadOnlySpan<byte> b, bool little) =>
        little ? BinaryPrimitives.ReadUInt32LittleEndian(b) : BinaryPrimitives.ReadUInt32BigEndian(b);
}
