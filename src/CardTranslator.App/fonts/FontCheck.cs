/*
 * Decides whether a font file may be handed on, and afterwards answers which characters it maps.
 * Of runs Validate once, which goes from the table directory through the fixed-size tables to the
 * outlines and ends with the character map. The glyph count read on the way is the limit that the
 * later outline and map checks compare against. CheckCharacterMap also leaves behind where the
 * chosen map lies and its format, and HasGlyph looks characters up there through GlyphOf. A failed
 * check returns its reason, while a read beyond the file throws; both end up in Problem.
 */
using System.Buffers.Binary;

namespace CardTranslator.App.Fonts;

/// <summary>
/// Checks a font file before the rasteriser sees it. The rasteriser trusts the file: it follows
/// the offsets and counts the file gives without checking them, so a file that is not a font, or
/// a damaged one, makes it read outside the file and take the process down. This walks every
/// table the rasteriser reads (the table directory, head, maxp, hhea, hmtx, the character map it
/// picks, loca and every glyph outline) and refuses the file unless all of it lies inside the
/// file and agrees with itself. It also tells which characters the font can draw.
/// </summary>
public sealed class FontCheck
{
    private readonly byte[] data;
    /// <summary>
    /// Position in the whole file, not within the cmap table. Like cmapFormat, it can be relied on
    /// only while Problem is null.
    /// </summary>
    private int cmapSubtable;
    private int cmapFormat;
    /// <summary>
    /// Valid glyph numbers run from 0 to numGlyphs - 1. Validate must set this before it calls
    /// CheckOutlines or CheckCharacterMap.
    /// </summary>
    private int numGlyphs;

    private FontCheck(byte[] data) => this.data = data;

    /// <summary>Why the rasteriser cannot be given this file, or null when it can.</summary>
    public string? Problem { get; private set; }

    /// <summary>Checks the bytes of a font file.</summary>
    public static FontCheck Of(byte[] data)
    {
        var check = new FontCheck(data);
        try
        {
            check.Problem = check.Validate();
        }
        catch (FontDataException e)
        {
            check.Problem = e.Message;
        }
        return check;
    }

    /// <summary>True when the font maps the character to a glyph (false for a refused file).</summary>
    public bool HasGlyph(int codepoint)
    {
        // After a refusal the map fields may be unset or point at unchecked data, so no lookup is
        // tried.
        if (Problem is not null) return false;
        try
        {
            // Glyph 0 is the font's "missing character" shape, so a mapping to it counts as no
            // mapping.
            return GlyphOf(codepoint) != 0;
        }
        catch (FontDataException)
        {
            return false;
        }
    }

    private sealed class FontDataException(string message) : Exception(message);

    private string? Validate()
    {
        if (data.Length == 0) return "the file is empty";
        if (data.Length < 12) return "the file is too short to be a font";
        uint version = U32(0);
        if (version == 0x74746366) return "it is a font collection (.ttc); name a single .ttf or .otf font";
        bool cff = version == 0x4F54544F; // "OTTO"
        if (version != 0x00010000 && version != 0x74727565 && !cff) return "it is not a TrueType or OpenType font";
        int tableCount = U16(4);
        // The header takes 12 bytes and each directory entry 16, so 10 tables need 172 bytes.
        if (tableCount == 0 || 12 + 16 * tableCount > data.Length) return "its table directory does not fit in the file";
        var tables = new Dictionary<string, (int offset, int length)>();
        for (int i = 0; i < tableCount; i++)
        {
            int entry = 12 + 16 * i;
            string tag = System.Text.Encoding.ASCII.GetString(data, entry, 4);
            // Held as long because the sum of two 32-bit values could wrap round and pass the test
            // below. Once the sum fits the file, both casts to int are exact.
            long offset = U32(entry + 8), length = U32(entry + 12);
            if (offset + length > data.Length) return $"its {tag.Trim()} table lies outside the file";
            tables[tag] = ((int)offset, (int)length);
        }
        foreach (var required in new[] { "cmap", "head", "hhea", "hmtx", "maxp" })
            if (!tables.ContainsKey(required)) return $"it has no {required} table";
        if (!cff && !(tables.ContainsKey("glyf") && tables.ContainsKey("loca"))) return "it has no glyph outlines (glyf and loca tables)";
        if (cff && !tables.ContainsKey("CFF ")) return "it has no glyph outlines (CFF table)";

        var head = tables["head"];
        // The length is tested first so that the fixed positions read here, up to byte 51, belong
        // to this table and not to a neighbour.
        if (head.length < 54 || U32(head.offset + 12) != 0x5F0F3CF5) return "its head table is damaged";
        int locFormat = S16(head.offset + 50);
        if (locFormat is not (0 or 1)) return "its head table is damaged";
        int unitsPerEm = U16(head.offset + 18);
        if (unitsPerEm is < 16 or > 16384) return "its head table is damaged";

        var maxp = tables["maxp"];
        if (maxp.length < 6) return "its maxp table is damaged";
        numGlyphs = U16(maxp.offset + 4);
        if (numGlyphs == 0) return "it has no glyphs";

        var hhea = tables["hhea"];
        if (hhea.length < 36) return "its hhea table is damaged";
        int longMetrics = U16(hhea.offset + 34);
        if (longMetrics == 0 || longMetrics > numGlyphs) return "its hhea table is damaged";
        // The first longMetrics glyphs take 4 bytes each and the rest 2. With 100 glyphs and 3
        // long entries that is 12 + 194 = 206 bytes.
        if (tables["hmtx"].length < 4L * longMetrics + 2L * (numGlyphs - longMetrics)) return "its hmtx table is too short";

        if (!cff && CheckOutlines(tables["loca"], tables["glyf"], locFormat) is { } outlines) return outlines;
        return CheckCharacterMap(tables["cmap"]);
    }

    /// <summary>
    /// Works in two passes: the first bounds each outline and collects the parts of composites, the
    /// second searches those parts for loops. The loop search indexes arrays by part number, which
    /// CheckGlyph has already held below numGlyphs.
    /// </summary>
    private string? CheckOutlines((int offset, int length) loca, (int offset, int length) glyf, int format)
    {
        int entry = format == 0 ? 2 : 4;
        // There is one entry more than there are glyphs, because glyph g ends where glyph g + 1
        // starts.
        if ((long)(numGlyphs + 1) * entry > loca.length) return "its loca table is too short";
        var starts = new int[numGlyphs + 1];
        for (int i = 0; i <= numGlyphs; i++)
        {
            // The short format stores half the offset: a stored 150 means byte 300.
            long at = format == 0 ? U16(loca.offset + 2 * i) * 2L : U32(loca.offset + 4 * i);
            // Starts may repeat but not fall, which keeps the lengths computed below from being
            // negative.
            if (at > glyf.length || (i > 0 && at < starts[i - 1])) return "its loca table points outside the glyph outlines";
            starts[i] = (int)at;
        }
        var components = new List<int>?[numGlyphs];
        for (int g = 0; g < numGlyphs; g++)
        {
            int length = starts[g + 1] - starts[g];
            // A glyph without an outline, such as a space, has no data to check, and its
            // components entry stays null.
            if (length == 0) continue;
            if (CheckGlyph(glyf.offset + starts[g], length, out components[g]) is { } problem) return $"its glyph {g} is damaged ({problem})";
        }
        // Composite glyphs are drawn by drawing their parts: a loop among them would never end.
        var state = new byte[numGlyphs];
        for (int g = 0; g < numGlyphs; g++)
            if (HasCycle(g, components, state, 0)) return "its composite glyphs refer to each other in a loop";
        return null;
    }

    /// <summary>
    /// Depth-first search over composite parts. State 0 is unvisited, 1 is on the current path and
    /// 2 is finished; meeting a 1 again means the path has closed on itself.
    /// </summary>
    private static bool HasCycle(int g, List<int>?[] components, byte[] state, int depth)
    {
        if (state[g] == 2 || components[g] is null) return false;
        // The depth limit also bounds this method's own recursion: an unfinished composite reached
        // at depth 33 is reported as a loop.
        if (state[g] == 1 || depth > 32) return true;
        state[g] = 1;
        foreach (int part in components[g]!)
            if (HasCycle(part, components, state, depth + 1)) return true;
        state[g] = 2;
        return false;
    }

    /// <summary>
    /// Returns null when the outline fits its length. The parts list is filled for a composite
    /// glyph and stays null for a simple one.
    /// </summary>
    private string? CheckGlyph(int at, int length, out List<int>? parts)
    {
        parts = null;
        int end = at + length;
        if (length < 10) return "header cut short";
        int contours = S16(at);
        if (contours >= 0)
        {
            int p = at + 10;
            if (p + 2 * contours + 2 > end) return "contour ends cut short";
            // The last contour end is the index of the last point, so ends of 3 and 7 mean 8
            // points.
            int points = contours == 0 ? 0 : U16(p + 2 * (contours - 1)) + 1;
            for (int c = 1; c < contours; c++)
                if (U16(p + 2 * c) < U16(p + 2 * (c - 1))) return "contour ends out of order";
            p += 2 * contours;
            int instructions = U16(p);
            p += 2 + instructions;
            // Flags, with repeats, then the x and y coordinates whose sizes the flags give.
            int xBytes = 0, yBytes = 0;
            // n counts points rather than flag bytes, since one flag can cover several points.
            for (int n = 0; n < points;)
            {
                if (p >= end) return "flags cut short";
                int flag = data[p++];
                int repeat = 1;
                if ((flag & 8) != 0)
                {
                    if (p >= end) return "flags cut short";
                    // The extra byte counts further uses of the flag: a 4 makes it cover 5 points.
                    repeat += data[p++];
                }
                // Bit 2 means a one-byte x. Without it, bit 16 means x is unchanged and takes no
                // bytes; otherwise x takes two. Bits 4 and 32 do the same for y.
                int x = (flag & 2) != 0 ? 1 : (flag & 16) != 0 ? 0 : 2;
                int y = (flag & 4) != 0 ? 1 : (flag & 32) != 0 ? 0 : 2;
                // A repeat running past the last point is clipped, so only points that exist add
                // coordinate bytes.
                repeat = Math.Min(repeat, points - n);
                xBytes += x * repeat;
                yBytes += y * repeat;
                n += repeat;
            }
            // This also catches instructions that run past the end of a glyph without points,
            // where the flag loop never runs. Spare bytes after the coordinates are accepted.
            if ((long)p + xBytes + yBytes > end) return "coordinates cut short";
            return null;
        }
        // A negative contour count marks a composite: a list of records, each naming another glyph
        // and how to place it.
        parts = [];
        for (int p = at + 10; ;)
        {
            if (p + 4 > end) return "component cut short";
            int flags = U16(p);
            int glyph = U16(p + 2);
            if (glyph >= numGlyphs) return "component names a glyph that does not exist";
            parts.Add(glyph);
            // Flag 1 makes the two placement values two bytes each instead of one. The scale that
            // may follow holds one, two or four 2-byte numbers, so flags 0x01 and 0x08 together
            // give a record of 4 + 4 + 2 = 10 bytes.
            p += 4 + ((flags & 1) != 0 ? 4 : 2);
            if ((flags & 8) != 0) p += 2;
            else if ((flags & 0x40) != 0) p += 4;
            else if ((flags & 0x80) != 0) p += 8;
            if (p > end) return "component cut short";
            // Flag 0x20 says another record follows. Each pass moves at least 6 bytes on, so the
            // loop ends even if the flag is set every time.
            if ((flags & 0x20) == 0) return null;
        }
    }

    private string? CheckCharacterMap((int offset, int length) cmap)
    {
        if (cmap.length < 4) return "its cmap table is damaged";
        int count = U16(cmap.offset + 2);
        if (4 + 8L * count > cmap.length) return "its cmap table is damaged";
        // The rasteriser takes the last Unicode map of the table: Windows Unicode (BMP or full) or Unicode.
        int chosen = -1;
        // There is no break on purpose: a later match must replace an earlier one, so that the map
        // checked is the map drawn from.
        for (int i = 0; i < count; i++)
        {
            int record = cmap.offset + 4 + 8 * i;
            int platform = U16(record), encoding = U16(record + 2);
            if ((platform == 3 && encoding is 1 or 10) || platform == 0) chosen = record;
        }
        if (chosen < 0) return "it has no Unicode character map";
        long start = U32(chosen + 4);
        if (start + 4 > cmap.length) return "its character map lies outside the cmap table";
        int at = cmap.offset + (int)start;
        // Bytes from the subtable to the end of the cmap table. The checks below measure against
        // this, not against the length the subtable states for itself.
        int room = cmap.offset + cmap.length - at;
        cmapSubtable = at;
        cmapFormat = U16(at);
        switch (cmapFormat)
        {
            case 0:
                // 6 bytes of header and one glyph byte for each of 256 characters.
                if (room < 262) return "its character map is cut short";
                for (int c = 0; c < 256; c++) if (data[at + 6 + c] >= numGlyphs) return BadGlyph;
                return null;
            case 6:
            {
                if (room < 10) return "its character map is cut short";
                int entries = U16(at + 8);
                if (10 + 2 * entries > room) return "its character map is cut short";
                for (int i = 0; i < entries; i++) if (U16(at + 10 + 2 * i) >= numGlyphs) return BadGlyph;
                return null;
            }
            case 4: return CheckFormat4(at, room);
            case 12 or 13:
            {
                if (room < 16) return "its character map is cut short";
                long groups = U32(at + 12);
                if (16 + 12 * groups > room) return "its character map is cut short";
                for (int i = 0; i < groups; i++)
                {
                    int g = at + 16 + 12 * i;
                    long first = U32(g), last = U32(g + 4), glyph = U32(g + 8);
                    if (last < first || last > 0x10FFFF) return "its character map is damaged";
                    // Format 12 numbers glyphs consecutively: 0x3041 to 0x3093 starting at glyph
                    // 100 ends at 182. Format 13 gives the whole group one glyph.
                    long highest = cmapFormat == 12 ? glyph + (last - first) : glyph;
                    if (highest >= numGlyphs) return BadGlyph;
                }
                return null;
            }
            default: return $"its character map (format {cmapFormat}) cannot be read";
        }
    }

    private const string BadGlyph = "its character map names glyphs that do not exist";

    /// <summary>
    /// Checks a map made of character segments, described by four parallel arrays, by computing the
    /// glyph of each character in each segment.
    /// </summary>
    private string? CheckFormat4(int at, int room)
    {
        if (room < 14) return "its character map is cut short";
        int segX2 = U16(at + 6);
        int segments = segX2 / 2;
        // segX2 is twice the segment count, which is also the byte size of each array. The 16
        // covers the header and the 2 bytes of padding after the first array.
        if (segments == 0 || segX2 % 2 != 0 || 16 + 4 * segX2 > room) return "its character map is cut short";
        // The rasteriser's binary search trusts these three numbers; they must be the usual ones.
        int searchRange = 2;
        while (searchRange * 2 <= segX2) searchRange *= 2;
        // For 39 segments segX2 is 78, so the range is 64, the selector 5 and the remainder 14.
        int selector = (int)Math.Log2(searchRange / 2);
        if (U16(at + 8) != searchRange || U16(at + 10) != selector || U16(at + 12) != segX2 - searchRange)
            return "its character map's search numbers are damaged";
        int ends = at + 14, starts = ends + segX2 + 2, deltas = starts + segX2, rangeOffsets = deltas + segX2;
        for (int s = 0; s < segments; s++)
        {
            int first = U16(starts + 2 * s), last = U16(ends + 2 * s);
            if (last < first) return "its character map is damaged";
            int delta = U16(deltas + 2 * s);
            int rangeOffset = U16(rangeOffsets + 2 * s);
            // c is an int so that a segment ending at 0xFFFF finishes; a 16-bit counter would wrap
            // to 0 and go on.
            for (int c = first; c <= last; c++)
            {
                int glyph;
                // The sum wraps at 65536, which lets delta act as a negative number: character 65
                // with delta 65507 gives glyph 36.
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts from the place of its own entry in the array, not
                    // from the start of the subtable.
                    long address = rangeOffsets + 2L * s + rangeOffset + 2L * (c - first);
                    if (address + 2 > at + room) return "its character map points outside itself";
                    glyph = U16((int)address);
                    // A stored 0 means no glyph and must stay 0, so delta is not added to it.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                // The format closes its segment list with 0xFFFF, so that entry is not held to the
                // glyph count.
                if (glyph >= numGlyphs && !(c == 0xFFFF && last == 0xFFFF)) return BadGlyph;
            }
        }
        return null;
    }

    /// <summary>
    /// Looks a character up with the same arithmetic the checks used, and returns 0 when it is not
    /// mapped. Change the two together, or HasGlyph will read positions that were not checked.
    /// </summary>
    private int GlyphOf(int c)
    {
        int at = cmapSubtable;
        switch (cmapFormat)
        {
            case 0: return c < 256 ? data[at + 6 + c] : 0;
            case 6:
            {
                int first = U16(at + 6), count = U16(at + 8);
                return c >= first && c < first + count ? U16(at + 10 + 2 * (c - first)) : 0;
            }
            case 4:
            {
                if (c > 0xFFFF) return 0;
                int segX2 = U16(at + 6);
                int ends = at + 14, starts = ends + segX2 + 2, deltas = starts + segX2, rangeOffsets = deltas + segX2;
                for (int s = 0; s < segX2 / 2; s++)
                {
                    // Segments are ordered by their end, so the first one ending at or after c is
                    // the only candidate. If it starts after c, the character falls in a gap.
                    if (c > U16(ends + 2 * s)) continue;
                    int first = U16(starts + 2 * s);
                    if (c < first) return 0;
                    int rangeOffset = U16(rangeOffsets + 2 * s);
                    int delta = U16(deltas + 2 * s);
                    if (rangeOffset == 0) return (c + delta) & 0xFFFF;
                    int glyph = U16(rangeOffsets + 2 * s + rangeOffset + 2 * (c - first));
                    return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
                }
                return 0;
            }
            // Only formats 12 and 13 arrive here, because a file with another format has been
            // refused.
            default:
            {
                long groups = U32(at + 12);
                for (int i = 0; i < groups; i++)
                {
                    int g = at + 16 + 12 * i;
                    long first = U32(g), last = U32(g + 4), glyph = U32(g + 8);
                    if (c >= first && c <= last) return (int)(cmapFormat == 12 ? glyph + (c - first) : glyph);
                }
                return 0;
            }
        }
    }

    /// <summary>
    /// These readers take big-endian values at positions in the whole file. One outside it throws
    /// FontDataException, which Of turns into Problem, so callers need no bounds test of their own
    /// for the file's end, only for a table's.
    /// </summary>
    private int U16(int at) => at >= 0 && at + 2 <= data.Length ? BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at)) : throw Outside();
    private int S16(int at) => at >= 0 && at + 2 <= data.Length ? BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(at)) : throw Outside();
    private uint U32(int at) => at >= 0 && at + 4 <= data.Length ? BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at)) : throw Outside();
    private static FontDataException Outside() => new("it points outside the file");
}
