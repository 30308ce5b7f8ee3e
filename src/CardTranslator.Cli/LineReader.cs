using System.Text;

namespace CardTranslator.Cli;

/// <summary>
/// Reads lines as <see cref="TextReader.ReadLine"/> does (ended by LF, CR LF or a lone CR), or with
/// <see cref="LineEnds.LineFeed"/> ended by LF alone, but never holds more than
/// <see cref="MaxLength"/> characters of one: a longer line is read past and reported as too long,
/// so a file without line ends cannot fill the memory.
/// </summary>
internal sealed class LineReader(TextReader reader, int maxLength = LineReader.MAX_LINE_LENGTH, LineReader.LineEnds ends = LineReader.LineEnds.Any)
{
    /// <summary>What ends a line.</summary>
    public enum LineEnds
    {
        /// <summary>LF, CR LF or a lone CR, as in text typed or copied by people.</summary>
        Any,

        /// <summary>
        /// LF only (a CR just before it belongs to the line end): in JSON lines a CR elsewhere is
        /// white space inside the line, not the end of it.
        /// </summary>
        LineFeed,
    }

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
        string? read = ReadRaw(out tooLong);
        if (ends == LineEnds.Any || read is null || tooLong) return read;
        // The CR of a CR LF was held as part of the line, one character beyond the limit, so that
        // a line of the longest length ended by CR LF is not taken for too long.
        if (read.EndsWith('\r')) read = read[..^1];
        if (read.Length <= MaxLength) return read;
        tooLong = true;
        return "";
    }

    private string? ReadRaw(out bool tooLong)
    {
        int maxLength = ends == LineEnds.Any ? MaxLength : MaxLength + 1;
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
            var rest = buffer.AsSpan(start, end - start);
            int stop = ends == LineEnds.Any ? rest.IndexOfAny('\r', '\n') : rest.IndexOf('\n');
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
            if (line.Length + take > maxLength)
            {
                start += Math.Min(take, maxLength - line.Length);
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
