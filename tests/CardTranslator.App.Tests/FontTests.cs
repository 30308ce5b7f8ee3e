/*
 * Tests that FontCheck refuses damaged font data with a reason, that what it accepts does not make
 * the rasteriser throw, and that FontLocator.Choose settles on a usable font and explains what it
 * passed over. TestFont builds sound fonts in memory; Damaged then overwrites one field at a known
 * place in the TrueType layout, while the random test overwrites bytes anywhere. The tests of
 * Choose write such data to a temporary folder, since Choose works on paths.
 */
using System.Buffers.Binary;
using CardTranslator.App.Fonts;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;

namespace CardTranslator.App.Tests;

public class FontTests
{
    /// <summary>
    /// The 0x5F (95) printable ASCII characters, from the space at 0x20 to the tilde at 0x7E.
    /// </summary>
    private static readonly int[] Latin = Enumerable.Range(0x20, 0x5F).ToArray();
    private static readonly int[] Japanese = [.. Latin, .. FontLocator.NeededCharacters.Select(c => (int)c)];

    /// <summary>
    /// Returns a sound Latin font with one thing broken, so that a refusal can be put down to that
    /// one thing. TrueType numbers are big-endian, and the offsets rely on the table layout that
    /// TestFont writes.
    /// </summary>
    private static byte[] Damaged(string how)
    {
        var font = TestFont.Build(Latin);
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        int Table(string tag)
        {
            // Table records start at byte 12 and take 16 bytes each: tag, checksum, offset and
            // length. That is why Offset reads 8 bytes into the record.
            for (int i = 0; i < tables; i++)
                if (System.Text.Encoding.ASCII.GetString(font, 12 + 16 * i, 4) == tag) return 12 + 16 * i;
            throw new InvalidOperationException(tag);
        }
        int Offset(string tag) => (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(Table(tag) + 8));
        switch (how)
        {
            case "cut in half": return font[..(font.Length / 2)];
            // The table now starts at the file's length, one byte past the last one.
            case "table outside the file": BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(Table("hmtx") + 8), (uint)font.Length); break;
            case "too many tables": BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(4), 4000); break;
            // The subtable begins 12 bytes into cmap, after a 4-byte header and one 8-byte
            // encoding record; 8 bytes further on is its searchRange.
            case "cmap search numbers": BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(Offset("cmap") + 12 + 8), 0xFFFE); break;
            // Lowers the glyph count in maxp to 2, while cmap still maps characters to higher
            // glyph numbers.
            case "cmap glyph beyond the font": BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(Offset("maxp") + 4), 2); break;
            // Entries of loca are 4 bytes here, so this sends the start of glyph 3, which is also
            // the end of glyph 2, far beyond the table.
            case "loca beyond glyf": BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(Offset("loca") + 4 * 3), 0x00FFFFFF); break;
            // The 10-byte glyph header is followed by the last point number of the first contour,
            // which becomes 16384.
            case "glyph points beyond its outline": BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(Offset("glyf") + 10), 0x4000); break;
            case "composite loop":
                // The composite's first part becomes the composite itself.
                int composite = Offset("glyf") + (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(Offset("loca") + 8));
                // After the 10-byte header and 2 bytes of flags comes the number of the first
                // part. Entry 2 of loca led here, so writing 2 makes glyph 2 contain itself.
                BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(composite + 12), 2);
                break;
            case "head magic": BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(Offset("head") + 12), 0); break;
            case "font collection": BinaryPrimitives.WriteUInt32BigEndian(font, 0x74746366); break;
        }
        return font;
    }

    [Theory]
    [InlineData("empty", "empty")]
    [InlineData("text", "not a TrueType")]
    [InlineData("random", "not a TrueType")]
    [InlineData("cut in half", "")]
    [InlineData("table outside the file", "outside the file")]
    [InlineData("too many tables", "table directory")]
    [InlineData("cmap search numbers", "search numbers")]
    [InlineData("cmap glyph beyond the font", "")]
    [InlineData("loca beyond glyf", "loca")]
    [InlineData("glyph points beyond its outline", "glyph 1")]
    [InlineData("composite loop", "loop")]
    [InlineData("head magic", "head")]
    [InlineData("font collection", "collection")]
    public void Files_the_rasteriser_would_misread_are_refused_with_the_reason(string kind, string reason)
    {
        byte[] data = kind switch
        {
            "empty" => [],
            "text" => "root:x:0:0:root:/root:/bin/bash\ndaemon:x:1:1:daemon:/usr/sbin:/usr/sbin/nologin\n"u8.ToArray(),
            "random" => RandomBytes(5000, 1),
            _ => Damaged(kind),
        };
        var check = FontCheck.Of(data);
        Assert.NotNull(check.Problem);
        Assert.Contains(reason, check.Problem);
        // Refused data reports no glyphs, so a caller that asks only HasGlyph does not pick a
        // broken font.
        Assert.False(check.HasGlyph('A'));
    }

    [Fact]
    public void A_sound_font_is_accepted_and_tells_which_characters_it_has()
    {
        var latin = FontCheck.Of(TestFont.Build(Latin));
        Assert.Null(latin.Problem);
        Assert.True(latin.HasGlyph('A'));
        Assert.False(latin.HasGlyph('あ'));
        var japanese = FontCheck.Of(TestFont.Build(Japanese));
        Assert.Null(japanese.Problem);
        Assert.All(FontLocator.NeededCharacters, c => Assert.True(japanese.HasGlyph(c), $"{c}"));
    }

    [Fact]
    public void No_damaged_copy_that_the_check_accepts_makes_the_rasteriser_fail()
    {
        // Copies of a sound font with a few bytes overwritten; whatever passes the check is handed to
        // the rasteriser the window uses, for every character it maps, as the window would.
        var sound = TestFont.Build(Latin);
        // The fixed seed gives the same 400 copies on each run, so a failure can be repeated.
        var random = new Random(20240611);
        var loader = new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings());
        for (int copy = 0; copy < 400; copy++)
        {
            var data = (byte[])sound.Clone();
            // Overwrites one to five bytes. A place may be hit twice or get its old value back, so
            // a copy can differ in fewer.
            for (int n = random.Next(1, 6); n > 0; n--) data[random.Next(data.Length)] = (byte)random.Next(256);
            // A refusal is a fine outcome here. The accepted copies go through the calls below,
            // where any exception fails the test; the drawn result is not compared.
            if (FontCheck.Of(data).Problem is not null) continue;
            var source = loader.Load(data);
            source.GetMetricsForSize(22, out _, out _, out _);
            foreach (int c in Latin)
            {
                if (source.GetGlyphId(c) is not int glyph) continue;
                source.GetGlyphMetrics(glyph, 22, out _, out int x0, out int y0, out int x1, out int y1);
                // A damaged glyph may report an empty, reversed or huge box. Clamping keeps each
                // side between 1 and 64, so the buffer has 1 to 4096 bytes.
                int w = Math.Clamp(x1 - x0, 1, 64), h = Math.Clamp(y1 - y0, 1, 64);
                source.RasterizeGlyphBitmap(glyph, 22, new byte[w * h], 0, w, h, w);
            }
        }
    }

    private static byte[] RandomBytes(int n, int seed)
    {
        var b = new byte[n];
        new Random(seed).NextBytes(b);
        return b;
    }

    private static string Write(string dir, string name, byte[] data)
    {
        string path = Path.Combine(dir, name);
        File.WriteAllBytes(path, data);
        return path;
    }

    /// <summary>
    /// The columns are the kind of font the user configured, the kinds found on the system, the
    /// kind that must win, with null for the configured one, and a piece of the expected notice.
    /// </summary>
    [Theory]
    [InlineData("japanese", "", null, "")]
    [InlineData("text", "japanese", "japanese", "cannot be used")]
    [InlineData("random", "japanese", "japanese", "not a TrueType")]
    [InlineData("empty", "japanese", "japanese", "empty")]
    [InlineData("fifo", "japanese", "japanese", "FIFO")]
    [InlineData("missing", "japanese", "japanese", "does not exist")]
    [InlineData("latin", "japanese", "japanese", "no Japanese characters")]
    [InlineData("latin", "", "latin", "No font with Japanese characters")]
    [InlineData("", "random japanese", "japanese", "")]
    [InlineData("", "latin", "latin", "No font with Japanese characters")]
    [InlineData("", "", "any", "No font with Japanese characters")]
    public async Task The_chosen_font_can_be_drawn_and_a_notice_says_what_was_passed_over(string configured, string listed, string? chosen, string notice)
    {
        string dir = Directory.CreateTempSubdirectory("ct-fonts-").FullName;
        // Creates the file for a kind and returns its path; for "missing" it returns a path where
        // nothing was written.
        string? File(string kind) => kind switch
        {
            "" => null,
            "japanese" => Write(dir, "japanese.ttf", TestFont.Build(Japanese)),
            "latin" => Write(dir, "latin.ttf", TestFont.Build(Latin)),
            "any" => Write(dir, "any.ttf", TestFont.Build(Latin)),
            "text" => Write(dir, "passwd.ttf", "root:x:0:0:root:/root:/bin/bash\n"u8.ToArray()),
            "random" => Write(dir, "random.ttf", RandomBytes(3000, 2)),
            "empty" => Write(dir, "empty.ttf", []),
            "fifo" => Fifo(Path.Combine(dir, "fifo.ttf")),
            "missing" => Path.Combine(dir, "missing.ttf"),
            _ => throw new ArgumentException(kind),
        };
        string? own = File(configured);
        // ToList writes the files now and once; a lazy sequence would write them again each time
        // it is read.
        var list = listed.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(k => File(k)!).ToList();
        string? anyFont = File("any");
        // Opening a FIFO that has no writer blocks, so Choose runs on another thread, where a hang
        // can be noticed.
        var choose = Task.Run(() => FontLocator.Choose(own, list, () => [anyFont!]));
        // WhenAny returns whichever task ends first, so a Choose that takes over ten seconds fails
        // here instead of stopping the test run.
        Assert.Same(choose, await Task.WhenAny(choose, Task.Delay(TimeSpan.FromSeconds(10))));
        // The task has already ended; awaiting it brings out an exception thrown inside Choose.
        var font = await choose;
        Assert.NotNull(font);
        Assert.Equal(Path.Combine(dir, (chosen ?? configured) + ".ttf"), font.Path);
        Assert.Null(FontCheck.Of(font.Data).Problem);
        if (notice.Length == 0) Assert.Null(font.Notice);
        else
        {
            Assert.Contains(notice, font.Notice);
            // If the configured font was passed over, the notice must also name its path, so the
            // user can tell which setting failed.
            if (own is not null && chosen != configured) Assert.Contains(own, font.Notice);
        }
    }

    private static string Fifo(string path)
    {
        SettingsAndOptionsTests.MakeFifo(path);
        return path;
    }
}
