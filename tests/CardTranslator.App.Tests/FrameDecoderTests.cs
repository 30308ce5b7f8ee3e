/*
 * Tests that FrameDecoder.Decode turns BMP and PNG camera frames into pixels with the bottom row
 * first, scales them to the feed's size and refuses cut-off data. Bmp and Png encode small
 * pictures by hand, so the tests need no image files. The formats share one picture of two by two
 * pixels in four colours, in which a swapped row, column or colour channel shows.
 */
using System.IO.Compression;
using CardTranslator.App.Camera;

namespace CardTranslator.App.Tests;

public class FrameDecoderTests
{
    // Bottom row red, green; top row blue, white.
    private static readonly Color32 R = new(255, 0, 0, 255), G = new(0, 255, 0, 255), B = new(0, 0, 255, 255), W = new(255, 255, 255, 255);

    private static byte[] Bmp(bool topDown, int bits)
    {
        // BMP rows are padded to a multiple of 4 bytes: at 24 bits, two pixels take 6 bytes and
        // the stride is (6 + 3) & ~3 = 8. At 32 bits the 8 bytes need no padding.
        int bpp = bits / 8, stride = (2 * bpp + 3) & ~3;
        // The 54 bytes are the 14-byte file header and the 40-byte info header, so two rows of 8
        // make 70 bytes.
        var data = new byte[54 + stride * 2];
        data[0] = (byte)'B'; data[1] = (byte)'M';
        BitConverter.GetBytes(data.Length).CopyTo(data, 2);
        BitConverter.GetBytes(54).CopyTo(data, 10);
        BitConverter.GetBytes(40).CopyTo(data, 14);
        BitConverter.GetBytes(2).CopyTo(data, 18);
        // A negative height is how BMP says that its rows are stored top first.
        BitConverter.GetBytes(topDown ? -2 : 2).CopyTo(data, 22);
        BitConverter.GetBytes((short)1).CopyTo(data, 26);
        BitConverter.GetBytes((short)bits).CopyTo(data, 28);
        Color32[][] rowsBottomUp = [[R, G], [B, W]];
        for (int stored = 0; stored < 2; stored++)
        {
            var row = rowsBottomUp[topDown ? 1 - stored : stored];
            for (int x = 0; x < 2; x++)
            {
                int at = 54 + stored * stride + x * bpp;
                // BMP stores blue, green, red. At 32 bits the fourth byte stays 0, yet the
                // expected pixels have alpha 255.
                data[at] = row[x].b; data[at + 1] = row[x].g; data[at + 2] = row[x].r;
            }
        }
        return data;
    }

    /// <summary>A PNG written the plain way: rows top first, no filtering.</summary>
    internal static byte[] Png(int width, int height, Func<int, int, Color32> pixelAtTopDown)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // Each PNG row starts with its filter type, and 0 means that the bytes are stored as
            // they are.
            raw.WriteByte(0);
            for (int x = 0; x < width; x++)
            {
                var c = pixelAtTopDown(x, y);
                raw.Write([c.r, c.g, c.b, c.a]);
            }
        }
        var compressed = new MemoryStream();
        // The stream must be disposed before compressed is read, because only then are the last
        // block and the checksum written.
        using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw.ToArray());
        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10]);
        void Chunk(string type, byte[] body)
        {
            // The length counts the body alone, while the checksum covers the type and the body.
            png.Write(BigEndian(body.Length));
            var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(body).ToArray();
            png.Write(typed);
            png.Write(BigEndian((int)Crc32(typed)));
        }
        // After the size come 8 bits a channel, colour type 6 for RGBA, and zeros for the
        // compression, filter and interlace methods.
        Chunk("IHDR", [.. BigEndian(width), .. BigEndian(height), 8, 6, 0, 0, 0]);
        Chunk("IDAT", compressed.ToArray());
        Chunk("IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// The CRC-32 that PNG asks for, one bit at a time: it starts from all ones, shifts right and
    /// is inverted at the end.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }

    private static byte[] BigEndian(int v) => [(byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v];

    public static TheoryData<string> Frames => ["bmp24", "bmp32", "bmp24-top-down", "png"];

    [Theory]
    [MemberData(nameof(Frames))]
    public void Every_frame_format_arrives_bottom_row_first(string format)
    {
        byte[] frame = format switch
        {
            "bmp24" => Bmp(false, 24),
            "bmp32" => Bmp(false, 32),
            "bmp24-top-down" => Bmp(true, 24),
            _ => Png(2, 2, (x, y) => y == 0 ? (x == 0 ? B : W) : (x == 0 ? R : G)),
        };
        var pixels = new Color32[4];
        Assert.True(FrameDecoder.Decode(frame, 2, 2, pixels));
        Assert.Equal([R, G, B, W], pixels);
    }

    [Fact]
    public void A_frame_of_another_size_is_scaled_to_the_feed_size()
    {
        var pixels = new Color32[16];
        FrameDecoder.Decode(Bmp(false, 24), 4, 4, pixels);
        // Each source pixel fills a block of two by two without blending, and the bottom row still
        // comes first.
        Assert.Equal([R, R, G, G, R, R, G, G, B, B, W, W, B, B, W, W], pixels);
    }

    [Fact]
    public void A_broken_frame_is_refused_with_a_clear_error()
    {
        // Cuts the 70 bytes to 60: the headers stay whole, but only 6 of the 16 bytes of pixel
        // rows remain.
        var data = Bmp(false, 24)[..60];
        Assert.Throws<InvalidDataException>(() => FrameDecoder.Decode(data, 2, 2, new Color32[4]));
    }
}
