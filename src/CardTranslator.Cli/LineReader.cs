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

    public int MaxLength { get; } = maxLength;

    /// <summary>Lines read so far, the one just returned included.</summary>
    public long LineNumber { get; private set; }

    /// <summary>
    /// The next line without its line end; null at the end of the input. <paramref name="tooLong"/>
    /// is set, and the line is empty, when it was longer than <see cref="MaxLength"/>.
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
                    if (!any) return null;
                    LineNumber++;
                    return tooLong ? "" : line.ToString();
                }
            }
            if (skipLineFeed)
            {
                skipLineFeed = false;
                if (buffer[start] == '\n') start++;
                continue;
            }
            any = true;
            int stop = buffer.AsSpan(start, end - start).IndexOfAny('\r', '\n');
            int take = stop < 0 ? end - start : stop;
            if (!tooLong)
            {
                if (line.Length + take > MaxLength)
                {
                    tooLong = true;
                    line.Clear();
                }
                else
                {
                    line.Append(buffer, start, take);
                }
            }
            start += take;
            if (stop < 0) continue;
            skipLineFeed = buffer[start] == '\r';
            start++;
            LineNumber++;
            return tooLong ? "" : line.ToString();
        }
    }
}
