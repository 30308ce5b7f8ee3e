using System.Text;

namespace CardTranslator.Cli;

/// <summary>
/// The process's standard streams as the commands use them. A stream the program was started
/// without (<c>&lt;&amp;-</c>, <c>&gt;&amp;-</c>) is reported as closed: the runtime opens files of its
/// own at start, and one of them may have taken the free descriptor, so reading from it would wait
/// for ever and writing to it would go nowhere.
/// </summary>
internal static class StandardStreams
{
    private const int STDIN = 0;
    private const int STDOUT = 1;
    private const int STDERR = 2;

    // O_CLOEXEC in the flags of /proc/self/fdinfo: set only on descriptors this process opened
    // itself, since every inherited one with the flag was closed by exec.
    private const int CLOSE_ON_EXEC = 0x80000;

    /// <summary>
    /// The streams for the commands; <paramref name="output"/> is null when the program was started
    /// without standard output. Standard input is null when it was started without one.
    /// </summary>
    public static CliConsole Open(out WholeLineWriter? output)
    {
        var utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
        // A buffer of 16 KB: the reader makes its buffers at once, and most runs read one card.
        TextReader? input = IsInherited(STDIN) ? new StreamReader(Console.OpenStandardInput(), utf8, detectEncodingFromByteOrderMarks: true, 16384) : null;
        output = IsInherited(STDOUT) ? new WholeLineWriter(new OutputStream(STDOUT)) : null;
        // Messages are best effort: with no standard error, or a full one, the exit status still tells.
        TextWriter error = IsInherited(STDERR)
            ? TextWriter.Synchronized(new StreamWriter(new QuietStream(Console.OpenStandardError()), utf8) { AutoFlush = true })
            : TextWriter.Null;
        return new CliConsole(input, output ?? TextWriter.Null, error);
    }

    /// <summary>Whether descriptor <paramref name="fd"/> is one the process was started with.</summary>
    private static bool IsInherited(int fd)
    {
        if (!Directory.Exists("/proc/self/fdinfo")) return true; // not Linux: take the descriptor as given
        string info;
        try
        {
            info = File.ReadAllText($"/proc/self/fdinfo/{fd}");
        }
        catch (FileNotFoundException)
        {
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
        foreach (var line in info.Split('\n'))
        {
            if (!line.StartsWith("flags:", StringComparison.Ordinal)) continue;
            try
            {
                return (Convert.ToInt32(line[6..].Trim(), 8) & CLOSE_ON_EXEC) == 0;
            }
            catch (FormatException)
            {
                return true;
            }
        }
        return true;
    }

    /// <summary>A stream whose write failures are dropped.</summary>
    private sealed class QuietStream(Stream inner) : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        public override void Write(byte[] buffer, int offset, int count)
        {
            try
            {
                inner.Write(buffer, offset, count);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }

        public override void Flush()
        {
            try
            {
                inner.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
