using System.Text;

namespace CardTranslator.Cli.Tests;

/// <summary>The standard output's writer: what it hands the stream is the UTF-8 of what was written.</summary>
public sealed class WholeLineWriterTests
{
    // Texts written in pieces of these lengths fill the writer's buffer in pieces of its own, so
    // that a surrogate pair, a lone surrogate or a line end falls on every boundary between them.
    public static TheoryData<string> Texts => new()
    {
        "{\"id\":1,\"translation\":\"飛行\\r\\n\"}\n",
        string.Concat(Enumerable.Repeat("a😀日本\r\n", 300)),
        "x\ud800y\udc00z😀",
        "",
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Text_written_in_any_pieces_reaches_the_stream_as_its_utf8(string text)
    {
        var utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
        foreach (int piece in new[] { 1, 2, 3, 7, 16, 17, 1000 })
        {
            var stream = new MemoryStream();
            var writer = new WholeLineWriter(stream);
            for (int round = 0; round < 2; round++)
            {
                for (int at = 0; at < text.Length; at += piece)
                    writer.Write(text.AsSpan(at, Math.Min(piece, text.Length - at)));
                writer.Flush();
            }
            Assert.Equal(utf8.GetBytes(text + text), stream.ToArray());
        }
    }
}
