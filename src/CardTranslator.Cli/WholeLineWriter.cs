using System.Text;

namespace CardTranslator.Cli;

/// <summary>
/// Standard output for the commands: text is held until <see cref="Flush"/>, which hands it to the
/// stream in one write. The commands flush after each whole line or card, so a run stopped by
/// Ctrl+C leaves whole lines behind.
/// </summary>
internal sealed class WholeLineWriter(Stream stream) : TextWriter
{
    private static readonly UTF8Encoding utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly StringBuilder pending = new();
    private readonly Encoder encoder = utf8.GetEncoder();
    private byte[] bytes = new byte[4096];

    public override Encoding Encoding => utf8;

    public override void Write(char value) => pending.Append(value);

    public override void Write(string? value) => pending.Append(value);

    public override void Write(ReadOnlySpan<char> buffer) => pending.Append(buffer);

    public override void Write(char[] buffer, int index, int count) => pending.Append(buffer, index, count);

    public override void Flush()
    {
        if (pending.Length == 0) return;
        int most = utf8.GetMaxByteCount(pending.Length);
        if (bytes.Length < most) bytes = new byte[Math.Max(bytes.Length * 2, most)];
        // Encoded piece by piece, without a string of it all first; the encoder carries a
        // surrogate pair that two pieces split.
        int length = 0;
        foreach (var piece in pending.GetChunks())
            length += encoder.GetBytes(piece.Span, bytes.AsSpan(length), flush: false);
        length += encoder.GetBytes([], bytes.AsSpan(length), flush: true);
        pending.Clear();
        stream.Write(bytes, 0, length);
        stream.Flush();
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing) stream.Dispose();
        base.Dispose(disposing);
    }
}
