namespace CardTranslator.Cli.Tests;

public sealed class LineReaderTests
{
    private static List<string> ReadAll(string text, int maxLength, LineReader.LineEnds ends = LineReader.LineEnds.Any)
    {
        var reader = new LineReader(new StringReader(text), maxLength, ends);
        var lines = new List<string>();
        while (reader.ReadLine(out bool tooLong) is { } line) lines.Add(tooLong ? "<too long>" : line);
        return lines;
    }

    // The line ends TextReader.ReadLine knows, lines at the limit and over it; "|" separates the
    // lines expected.
    [Theory]
    [InlineData("a\nb", "a|b")]
    [InlineData("a\r\nb\r\n", "a|b")]
    [InlineData("a\rb\r", "a|b")]
    [InlineData("a\n\n\r\nb", "a|||b")]
    [InlineData("\n", "")]
    [InlineData("12345678\n123456789\nc", "12345678|<too long>|c")]
    [InlineData("123456789\r\n\nc", "<too long>||c")]
    [InlineData("123456789", "<too long>")]
    public void Reads_lines_as_ReadLine_does_but_skips_those_over_the_limit(string text, string expected)
    {
        Assert.Equal(expected.Split('|'), ReadAll(text, maxLength: 8));
    }

    // JSON lines: only LF ends a line, and the CR of a CR LF is no part of it.
    [Theory]
    [InlineData("a\r\"b\"\nc", "a\r\"b\"|c")]
    [InlineData("a\r\nb\r\n", "a|b")]
    [InlineData("a\rb\r", "a\rb")]
    [InlineData("a\r\r\n\r\n\n", "a\r||")]
    [InlineData("\u2028\u0085\v\n", "\u2028\u0085\v")]
    [InlineData("12345678\r\n123456789\r\n12345678\r", "12345678|<too long>|12345678")]
    [InlineData("123456789\nc", "<too long>|c")]
    [InlineData("1234567890123\r\nc", "<too long>|c")]
    public void With_line_feeds_only_a_carriage_return_stays_in_its_line(string text, string expected)
    {
        Assert.Equal(expected.Split('|'), ReadAll(text, maxLength: 8, LineReader.LineEnds.LineFeed));
    }

    [Fact]
    public void The_input_is_empty_of_lines()
    {
        Assert.Empty(ReadAll("", maxLength: 8));
    }

    [Fact]
    public void A_line_end_split_across_two_reads_is_one_line_end()
    {
        // The reader takes 65,536 characters at a time: the CR ends one read, the LF starts the next.
        string first = new('a', 65_535);
        Assert.Equal([first, "b"], ReadAll(first + "\r\nb", maxLength: 1 << 20));
    }

    [Fact]
    public void A_long_line_is_skipped_without_being_kept_and_lines_are_counted()
    {
        var reader = new LineReader(new StringReader("ok\n" + new string('x', 300_000) + "\nnext"), maxLength: 1000);
        Assert.Equal("ok", reader.ReadLine(out _));
        Assert.Equal("", reader.ReadLine(out bool tooLong));
        Assert.True(tooLong);
        Assert.Equal(2, reader.LineNumber);
        Assert.Equal("next", reader.ReadLine(out tooLong));
        Assert.False(tooLong);
    }

    /// <summary>A device such as /dev/zero: characters without end and never a line end.</summary>
    private sealed class Endless : TextReader
    {
        public override int Read(char[] buffer, int index, int count)
        {
            Array.Fill(buffer, '\0', index, count);
            return count;
        }
    }

    [Fact]
    public void A_line_that_never_ends_is_reported_once_the_limit_is_passed()
    {
        var reader = new LineReader(new Endless(), maxLength: 100_000);
        Assert.Equal("", reader.ReadLine(out bool tooLong));
        Assert.True(tooLong);
    }
}
