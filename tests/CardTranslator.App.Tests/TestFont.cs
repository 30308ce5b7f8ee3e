/*
 * Assembles a TrueType file byte by byte, so tests can have a font with exactly the characters
 * they choose. Build lays out the glyph data, asks one helper per table for its bytes, then writes
 * the table directory followed by the padded tables. The glyph count has to agree across hhea,
 * hmtx, loca and maxp, and Cmap numbers glyphs by position in the same sorted list. All numbers
 * are big-endian, through U16, S16 and U32.
 */
using System.Buffers.Binary;

namespace CardTranslator.App.Tests;

/// <summary>
/// A small TrueType font made in memory: glyph 1 is a square, glyph 2 a composite of two squares,
/// every other mapped character an empty glyph. It maps the given characters, each to a glyph of
/// its own (the first two characters to the square and the composite).
/// </summary>
internal static class TestFont
{
    public static byte[] Build(IEnumerable<int> characters)
    {
        // Sorted and without duplicates, because Cmap joins neighbours into runs and gives
        // chars[i] glyph i + 1. The extra glyph counted below is glyph 0, for characters that are
        // not mapped.
        var chars = characters.Distinct().Order().ToList();
        int glyphs = chars.Count + 1;
        var glyph1 = Square();
        var glyph2 = Composite();
        var glyf = new List<byte>();
        // Glyph n spans loca[n] to loca[n + 1], so equal offsets mean an empty glyph. The square
        // takes 34 bytes and the composite 24, giving 0, 0, 34, 58, then 58 repeated for the rest.
        // Two characters at least are needed for the list to come out at glyphs + 1 entries.
        var loca = new List<int> { 0, 0 };
        glyf.AddRange(glyph1);
        loca.Add(glyf.Count);
        glyf.AddRange(glyph2);
        loca.Add(glyf.Count);
        while (loca.Count < glyphs + 1) loca.Add(glyf.Count);

        // Ordinal order matters, since the table directory must be sorted by tag.
        var tables = new SortedDictionary<string, byte[]>(StringComparer.Ordinal)
        {
            ["cmap"] = Cmap(chars),
            ["glyf"] = [.. glyf],
            ["head"] = Head(),
            ["hhea"] = Hhea(glyphs),
            ["hmtx"] = Hmtx(glyphs),
            ["loca"] = Loca(loca),
            ["maxp"] = Maxp(glyphs),
        };
        var font = new List<byte>();
        font.AddRange(U32(0x00010000));
        font.AddRange(U16(tables.Count));
        // Search fields for six tables: the largest power of two not above 6 is 4, so 4 * 16 = 64,
        // log2(4) = 2, and the rest is 96 - 64 = 32. The constants hold for four to seven tables.
        font.AddRange(U16(64)); font.AddRange(U16(2)); font.AddRange(U16(tables.Count * 16 - 64));
        int offset = 12 + 16 * tables.Count;
        var body = new List<byte>();
        foreach (var (tag, data) in tables)
        {
            font.AddRange(System.Text.Encoding.ASCII.GetBytes(tag));
            font.AddRange(U32(0));
            font.AddRange(U32((uint)(offset + body.Count)));
            // The length is recorded without padding; the zeros added afterwards only bring the
            // next table to a four-byte boundary.
            font.AddRange(U32((uint)data.Length));
            body.AddRange(data);
            while (body.Count % 4 != 0) body.Add(0);
        }
        font.AddRange(body);
        return [.. font];
    }

    private static byte[] Square()
    {
        var g = new List<byte>();
        g.AddRange(U16(1)); // one contour
        g.AddRange(S16(100)); g.AddRange(S16(0)); g.AddRange(S16(900)); g.AddRange(S16(800));
        g.AddRange(U16(3)); // last point of the contour
        g.AddRange(U16(0)); // no instructions
        g.AddRange(new byte[] { 1, 1, 1, 1 }); // on-curve, two-byte coordinates
        // Each coordinate is a step from the previous point: x runs 100, 900, 900, 100 and y runs
        // 0, 0, 800, 800.
        foreach (short x in new short[] { 100, 800, 0, -800 }) g.AddRange(S16(x));
        foreach (short y in new short[] { 0, 0, 800, 0 }) g.AddRange(S16(y));
        return [.. g];
    }

    private static byte[] Composite()
    {
        var g = new List<byte>();
        // A negative contour count marks a composite glyph.
        g.AddRange(S16(-1));
        g.AddRange(S16(0)); g.AddRange(S16(0)); g.AddRange(S16(1000)); g.AddRange(S16(800));
        g.AddRange(U16(0x0020 | 0x0002 | 0x0001)); g.AddRange(U16(1)); g.AddRange(S16(0)); g.AddRange(S16(0)); // more, x/y values, word args
        // The second copy of glyph 1 is moved 50 units right. Its offsets are single bytes as the
        // word flag is absent, and without the "more" flag it ends the list.
        g.AddRange(U16(0x0002)); g.AddRange(U16(1)); g.Add(50); g.Add(0);
        return [.. g];
    }

    private static byte[] Cmap(List<int> chars)
    {
        var runs = new List<(int start, int end, int glyph)>();
        for (int i = 0; i < chars.Count; i++)
        {
            // Extends the last run when the character follows on directly. Glyph numbers rise in
            // step, so the first glyph is enough to describe a run.
            if (runs.Count > 0 && runs[^1].end + 1 == chars[i] && chars[i] <= 0xFFFF) runs[^1] = (runs[^1].start, chars[i], runs[^1].glyph);
            else runs.Add((chars[i], chars[i], i + 1));
        }
        // The format requires a final segment that ends at 0xFFFF; this one maps to glyph 0.
        runs.Add((0xFFFF, 0xFFFF, 0));
        int segments = runs.Count;
        int searchRange = 2;
        while (searchRange * 2 <= segments * 2) searchRange *= 2;
        var sub = new List<byte>();
        sub.AddRange(U16(4)); sub.AddRange(U16(0)); sub.AddRange(U16(0));
        sub.AddRange(U16(segments * 2)); sub.AddRange(U16(searchRange)); sub.AddRange(U16((int)Math.Log2(searchRange / 2))); sub.AddRange(U16(segments * 2 - searchRange));
        foreach (var r in runs) sub.AddRange(U16(r.end));
        sub.AddRange(U16(0));
        foreach (var r in runs) sub.AddRange(U16(r.start));
        // The delta is added to the character modulo 65536. A run from 0x20 with glyph 1 stores
        // 0xFFE1, and 0x20 + 0xFFE1 wraps to 1. For the last segment, 0xFFFF + 1 wraps to 0.
        foreach (var r in runs) sub.AddRange(U16(r.start == 0xFFFF ? 1 : (r.glyph - r.start) & 0xFFFF));
        foreach (var _ in runs) sub.AddRange(U16(0));
        // Fills in the subtable length, written as 0 above, now that the size is known.
        BinaryPrimitives.WriteUInt16BigEndian(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(sub)[2..], (ushort)sub.Count);
        var cmap = new List<byte>();
        cmap.AddRange(U16(0)); cmap.AddRange(U16(1));
        cmap.AddRange(U16(3)); cmap.AddRange(U16(1)); cmap.AddRange(U32(12));
        cmap.AddRange(sub);
        return [.. cmap];
    }

    private static byte[] Head()
    {
        var h = new byte[54];
        BinaryPrimitives.WriteUInt32BigEndian(h, 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(h.AsSpan(12), 0x5F0F3CF5);
        BinaryPrimitives.WriteUInt16BigEndian(h.AsSpan(18), 1000);
        BinaryPrimitives.WriteInt16BigEndian(h.AsSpan(40), 1000);
        BinaryPrimitives.WriteInt16BigEndian(h.AsSpan(42), 800);
        // Has to match Loca, which writes four bytes per offset.
        BinaryPrimitives.WriteInt16BigEndian(h.AsSpan(50), 1); // long loca offsets
        return h;
    }

    private static byte[] Hhea(int glyphs)
    {
        var h = new byte[36];
        BinaryPrimitives.WriteUInt32BigEndian(h, 0x00010000);
        BinaryPrimitives.WriteInt16BigEndian(h.AsSpan(4), 800);
        BinaryPrimitives.WriteInt16BigEndian(h.AsSpan(6), -200);
        // One full metric per glyph, as Hmtx writes them.
        BinaryPrimitives.WriteUInt16BigEndian(h.AsSpan(34), (ushort)glyphs);
        return h;
    }

    private static byte[] Hmtx(int glyphs) => Enumerable.Range(0, glyphs).SelectMany(_ => U16(1000).Concat(S16(0))).ToArray();

    private static byte[] Loca(List<int> offsets) => offsets.SelectMany(o => U32((uint)o)).ToArray();

    private static byte[] Maxp(int glyphs)
    {
        var m = new byte[6];
        BinaryPrimitives.WriteUInt32BigEndian(m, 0x00005000);
        BinaryPrimitives.WriteUInt16BigEndian(m.AsSpan(4), (ushort)glyphs);
        return m;
    }

    private static byte[] U16(int v) => [(byte)(v >> 8), (byte)v];
    private static byte[] S16(short v) => [(byte)(v >> 8), (byte)v];
    private static byte[] U32(uint v) => [(byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v];
}
