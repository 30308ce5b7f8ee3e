using System.Text;

namespace CardTranslator.Cli;

/// <summary>
/// Reads lines as <see cref="TextReader.ReadLine"/> does (ended by LF, CR LF or a lone CR), but never
/// holds more than <see cref="MaxLength"/> characters of one: a longer line is read past and
/// reported as too long, so a file without line ends cannot fill the memory.
/// </summary>
internal sealed class LineReader(TextReader reader, int maxLength = LineReader.MAX_LINE_LENGTH)
{
    /// <summary>The longest line kept, in UTF-16 code units: a card is a few hundred.</summary>
    public const int MAX_LINE_LENGTH = 1 << 20;

    private readonly char[] buffer = new char[65536];
    private readonly StringBuilder line = new();
    private int start;
    private int end;
    private bool skipLineFeed;
    private bool skipping;

    public int MaxLength { get; } = maxLength;

    /// <summary>Lines read so far, the one just returned included.</summary>
    public long LineNumber { get; private set; }

    /// <summary>
    /// The next line without its line end; null at the end of the input. <paramref name="tooLong"/>
    /// is set, and the line is empty, when it is longer than <see cref="MaxLength"/>: that is told as
    /// soon as the limit is passed (a device that never sends a line end still gets an answer), and
    /// the rest of that line is read past on the next call.
    /// </summary>
    public string? ReadLine(out bool tooLong)
    {
        line.Clear();
        tooLong = false;
        bool any = false;
        while (true)
        {
            if (start == end)
            {
                start = 0;
                end = reader.Read(buffer, 0, buffer.Length);
                if (end <= 0)
                {
                    end = 0;
                    skipping = false;
                    if (!any) return null;
                    LineNumber++;
                    return line.ToString();
                }
            }
            if (skipLineFeed)
            {
                skipLineFeed = false;
                if (buffer[start] == '\n') start++;
                continue;
            }
            int stop = buffer.AsSpan(start, end - start).IndexOfAny('\r', '\n');
            int take = stop < 0 ? end - start : stop;
            if (skipping)
            {
                // The rest of a line already reported as too long.
                start += take;
                if (stop < 0) continue;
                skipping = false;
                skipLineFeed = buffer[start] == '\r';
                start++;
                continue;
            }
            any = true;
            if (line.Length + take > MaxLength)
            {
                start += Math.Min(take, MaxLength - line.Length);
                line.Clear();
                skipping = true;
                tooLong = true;
                LineNumber++;
                return "";
            }
            line.Append(buffer, start, take);
            start += take;
            if (stop < 0) continue;
            skipLineFeed = buffer[start] == '\r';
            start++;
            LineNumber++;
            return line.ToString();
        }
    }
}
