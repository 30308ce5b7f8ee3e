using System.Text;

namespace CardTranslator.Cli;

/// <summary>
/// Standard output for the commands: text is held until <see cref="Flush"/>, which hands it to the
/// stream in one write. The commands flush after each whole line or card, so an interruption
/// (<see cref="StopAfterCurrentWrite"/>) never leaves half a line behind.
/// </summary>
internal sealed class WholeLineWriter(Stream stream) : TextWriter
{
    private static readonly UTF8Encoding utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly StringBuilder pending = new();
    private readonly Lock gate = new();
    private byte[] bytes = new byte[4096];

    public override Encoding Encoding => utf8;

    public override void Write(char value) => pending.Append(value);

    public override void Write(string? value) => pending.Append(value);

    public override void Write(ReadOnlySpan<char> buffer) => pending.Append(buffer);

    public override void Write(char[] buffer, int index, int count) => pending.Append(buffer, index, count);

    public override void Flush()
    {
        lock (gate)
        {
            if (pending.Length == 0) return;
            string text = pending.ToString();
            int most = utf8.GetMaxByteCount(text.Length);
            if (bytes.Length < most) bytes = new byte[Math.Max(bytes.Length * 2, most)];
            int length = utf8.GetBytes(text, bytes);
            pending.Clear();
            stream.Write(bytes, 0, length);
            stream.Flush();
        }
    }

    /// <summary>
    /// Ends the process with <paramref name="status"/> once no write is under way, so the output
    /// ends with a whole line. A write that cannot finish (a reader that stopped reading) is given
    /// a second before the process ends all the same.
    /// </summary>
    public void StopAfterCurrentWrite(int status)
    {
        gate.TryEnter(TimeSpan.FromSeconds(1));
        Environment.Exit(status);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing) stream.Dispose();
        base.Dispose(disposing);
    }
}
