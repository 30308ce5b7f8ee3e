using System.Buffers.Binary;

namespace CardTranslator.Ocr;

/// <summary>
/// The container of a Tesseract trained-data file: a count of entries, a table of one 64-bit offset
/// per entry (negative, written as -1, for an entry the file lacks), then the components back to back in the table's
/// order, the last one running to the end of the file. The engine sizes each component from the
/// table and trusts it: a damaged table makes it allocate gigabytes or fail an assertion, and
/// either ends the whole process. The table is therefore checked against the file's size first.
/// </summary>
internal static class TrainedDataFile
{
    /// <summary>The most entries the engine accepts in a table (its kMaxNumTessdataEntries).</summary>
    private const int MAX_ENTRIES = 1000;

    /// <summary>
    /// Why the trained-data file at <paramref name="path"/> cannot be handed to the engine; null when
    /// its table of contents is sound, or when there is no such file (the engine says so itself).
    /// </summary>
    public static string? DamageReason(string path)
    {
        byte[] head;
        long length;
        try
        {
            if (!File.Exists(path)) return null;
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
            length = stream.Length;
            head = new byte[(int)Math.Min(length, 4 + 8L * MAX_ENTRIES)];
            stream.ReadExactly(head);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "it cannot be read: " + e.Message;
        }
        return TableFault(head, length);
    }

    /// <summary>The fault of a table of contents read from <paramref name="head"/>, the start of a file of <paramref name="length"/> bytes.</summary>
    internal static string? TableFault(ReadOnlySpan<byte> head, long length)
    {
        if (length < 4 || head.Length < 4) return $"it is {length} bytes long, too short for a table of contents";
        // Files written on a machine of the other byte order are read swapped, as the engine does.
        uint count = BinaryPrimitives.ReadUInt32LittleEndian(head);
        bool swapped = count > MAX_ENTRIES;
        if (swapped) count = BinaryPrimitives.ReverseEndianness(count);
        if (count == 0 || count > MAX_ENTRIES) return "its table of contents does not give a number of entries the engine accepts";
        long tableEnd = 4 + 8L * count;
        if (length < tableEnd || head.Length < tableEnd) return $"it is {length} bytes long, shorter than its table of contents of {count} entries";

        long previous = -1;
        int present = 0;
        for (int i = 0; i < count; i++)
        {
            long offset = BinaryPrimitives.ReadInt64LittleEndian(head[(4 + 8 * i)..]);
            if (swapped) offset = BinaryPrimitives.ReverseEndianness(offset);
            if (offset < 0) continue; // the engine takes any negative offset for an entry the file lacks
            if (present == 0 && offset != tableEnd)
                return $"its first component starts at byte {offset}, not where the table of contents ends ({tableEnd})";
            if (offset <= previous || offset >= length)
                return $"entry {i} of its table of contents starts at byte {offset}, "
                    + (offset >= length ? $"beyond the end of the file ({length} bytes)" : $"not after the entry before it (byte {previous})");
            previous = offset;
            present++;
        }
        return present == 0 ? "its table of contents lists no component" : null;
    }
}
