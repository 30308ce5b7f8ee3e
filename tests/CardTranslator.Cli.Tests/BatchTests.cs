/*
 * Runs the batch command inside the test process, with strings in place of the console, and reads
 * its output as one JSON answer to a line. Requests are built from a few cards used in turn, with
 * faulty or blank lines set among them at known places. The tests check that a fault costs only
 * its own line, that answers keep the order of the input, and that the number of threads does not
 * change the output. Expected translations come from calling the engine directly.
 */
using System.Text.Json;
using CardTranslator.Engine;

namespace CardTranslator.Cli.Tests;

/// <summary><c>cardtr batch</c> on lines that cannot be read, and on several threads.</summary>
public sealed class BatchTests
{
    /// <summary>
    /// Gives back the exit status and all that was written to both streams. The parts are plain
    /// values, so two runs can be compared as a whole.
    /// </summary>
    private static (int exit, string output, string error) Run(string input, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int exit = Program.Run(args, new CliConsole(new StringReader(input), output, error));
        return (exit, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Tests pick from these by index modulo 4, so the card behind any line can be worked out again
    /// when its answer is checked.
    /// </summary>
    private static readonly string[] cards =
    [
        "Flying",
        "Destroy target creature.",
        "When this creature enters, draw a card.",
        "Target creature gets +2/+2 until end of turn.",
    ];

    /// <summary>
    /// The serializer escapes line feeds inside the text, so a card of several lines still makes a
    /// single input line.
    /// </summary>
    private static string Request(int id, string text) =>
        JsonSerializer.Serialize(new Dictionary<string, object> { ["id"] = id, ["text"] = text });

    // Raw JSON lines (escapes as written) that no card can be read from, the id each answer must
    // carry (as JSON) and a word of its message.
    public static TheoryData<string, string, string> Unreadable => new()
    {
        { """{"id":10,"text":"Flying","text":"Haste"}""", "10", "\"text\" is given more than once" },
        { """{"id":10,"text":"Fly\ud83d"}""", "10", "lone surrogate" },
        { """{"id":10,"text":"\udc00 Flying"}""", "10", "lone surrogate" },
        { """{"id":10,"id":11,"text":"Flying"}""", "null", "\"id\" is given more than once" },
        { """{"id":"a\ud83d","text":"Flying"}""", "null", "lone surrogate" },
        { """{"id":10,"\ud83d":1,"text":"Flying"}""", "null", "lone surrogate" },
        { """{"id":10,"text":"Flying","note":1,"note":2}""", "10", "\"note\" is given more than once" },
        { """{"id":{"part":"\ud83d"},"text":"Flying"}""", "null", "lone surrogate" },
        { """{"id":10,"text":["Flying"]}""", "10", "no \"text\" string" },
        { "[" + new string('[', 100) + new string(']', 101), "null", "not valid JSON" },
        { "{\"id\":10,\"text\":\"Fly\0ing\"}", "null", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_line_gets_an_error_line_of_its_own_and_the_rest_goes_on(string bad, string id, string message)
    {
        const int LINES = 1000;
        const int BAD_AT = 500;
        // The bad line stands in the middle, so the answers on both sides of it show that reading
        // goes on.
        var lines = Enumerable.Range(0, LINES).Select(i => i == BAD_AT ? bad : Request(i, cards[i % cards.Length]));
        var (exit, output, error) = Run(string.Join("\n", lines) + "\n", "batch", "--jobs", "1");

        Assert.Equal(ExitStatus.SOME_FAILED, exit);
        // The fault is reported in the answer itself; the error stream stays empty even though the
        // exit status tells of a failure.
        Assert.Equal("", error);
        var answers = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(LINES, answers.Count);
        // Compares the JSON as written, so the number 10 and null can be checked in the same way.
        // The id is null where it could not be read or was not clear.
        Assert.Equal(id, answers[BAD_AT].GetProperty("id").GetRawText());
        Assert.Contains(message, answers[BAD_AT].GetProperty("error").GetString());
        for (int i = 0; i < LINES; i++)
        {
            if (i == BAD_AT) continue;
            // The position in the output equals the id, which shows that no line was lost, doubled
            // or moved.
            Assert.Equal(i, answers[i].GetProperty("id").GetInt32());
            Assert.False(answers[i].TryGetProperty("error", out _), answers[i].GetRawText());
        }
        // The line right after the bad one is checked in full: 501 % 4 = 1, so it must be the
        // translation of "Destroy target creature."
        Assert.Equal(TranslationEngine.TranslateSingleCard(cards[(BAD_AT + 1) % cards.Length], false),
            answers[BAD_AT + 1].GetProperty("translation").GetString());
    }

    // Raw input around a good line {"id":2,...}: where only LF ends a line (a CR anywhere else is JSON
    // white space or a fault inside its line), and every line but an empty one gets one answer.
    // The ids expected, in order, with "e" for an error line whose id is null.
    [Theory]
    [InlineData("{\"id\":1,\r\"text\":\"Flying\"}\n", "1 2")]
    [InlineData("{\"id\":1,\"text\":\"Flying\"}\r\n\r\n", "1 2")]
    [InlineData("{\"id\":1,\"text\":\"Fly\ring\"}\n", "e 2")]
    [InlineData("{\"id\":1,\"text\":\"Flying\"}\r{\"id\":3,\"text\":\"Haste\"}\n", "e 2")]
    [InlineData("\v\n", "e 2")]
    [InlineData("\u0085\n\u2028\n", "e e 2")]
    [InlineData("\u3000\n \n\t\n", "e e e 2")]
    [InlineData("\n\n\r\n", "2")]
    public void Only_a_line_feed_ends_a_line_and_every_line_not_empty_is_answered(string before, string ids)
    {
        // The good line comes last, so id 2 at the end shows that the reader found its way back to
        // the start of a line.
        var (_, output, _) = Run(before + Request(2, "Flying") + "\n", "batch", "--jobs", "1");

        var answers = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // Two objects parted by a CR are one faulty line and give a single "e". A line holding
        // only a CR counts as empty and gives nothing, while one holding a space or a tab gives an
        // "e".
        Assert.Equal(ids, string.Join(' ', answers.Select(a => a.TryGetProperty("error", out _) && a.GetProperty("id").ValueKind == JsonValueKind.Null
            ? "e" : a.GetProperty("id").GetRawText())));
        Assert.All(answers.Where(a => !a.TryGetProperty("error", out _)), a => Assert.StartsWith("飛行", a.GetProperty("translation").GetString()));
    }

    [Fact]
    public void The_two_killer_lines_of_a_thousand_leave_every_other_line_translated()
    {
        var lines = Enumerable.Range(0, 1000).Select(i => Request(i, cards[i % cards.Length])).ToArray();
        lines[300] = """{"id":300,"text":"Flying","text":"Haste"}""";
        lines[700] = """{"id":700,"text":"Fly\ud83d"}""";

        // No line feed follows the last request, and it must be answered all the same. The number
        // of jobs is left to the default.
        var (exit, output, _) = Run(string.Join("\n", lines), "batch");

        Assert.Equal(ExitStatus.SOME_FAILED, exit);
        var answers = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // Both bad lines have a readable id, so their error lines fit into the unbroken row from 0
        // to 999.
        Assert.Equal(Enumerable.Range(0, 1000), answers.Select(a => a.GetProperty("id").GetInt32()));
        Assert.Equal([300, 700], answers.Where(a => a.TryGetProperty("error", out _)).Select(a => a.GetProperty("id").GetInt32()));
    }

    [Fact]
    public void A_line_too_long_to_read_gets_an_error_line_and_the_next_is_translated()
    {
        // The text alone has the full length allowed for a line, so the JSON around it takes the
        // line over the limit.
        string huge = Request(1, new string('x', LineReader.MAX_LINE_LENGTH));
        var (exit, output, _) = Run(huge + "\n" + Request(2, "Flying") + "\n", "batch");

        Assert.Equal(ExitStatus.SOME_FAILED, exit);
        var answers = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(2, answers.Count);
        Assert.Contains("longer than", answers[0].GetProperty("error").GetString());
        Assert.Equal(2, answers[1].GetProperty("id").GetInt32());
        Assert.Equal(TranslationEngine.TranslateSingleCard("Flying", false), answers[1].GetProperty("translation").GetString());
    }

    [Fact]
    public void An_answer_of_more_than_a_mebibyte_leaves_the_next_answers_whole()
    {
        // Each thread writes its answers in one buffer; one grown this large is let go after use.
        string garbage = new('x', 700_000);
        string input = Request(1, garbage) + "\n" + Request(2, "Flying") + "\n" + "{\"id\":3}\n" + Request(4, "Destroy target creature.") + "\n";
        // With one job the same thread writes all four answers, so anything left over from the
        // large one would show in the next three, of which one is an error line.
        var (_, output, _) = Run(input, "batch", "--jobs", "1");

        var answers = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal([1, 2, 3, 4], answers.Select(a => a.GetProperty("id").GetInt32()));
        Assert.Equal(TranslationEngine.TranslateSingleCard(garbage, false), answers[0].GetProperty("translation").GetString());
        Assert.Equal(TranslationEngine.TranslateSingleCard("Flying", false), answers[1].GetProperty("translation").GetString());
        Assert.Contains("no \"text\" string", answers[2].GetProperty("error").GetString());
        Assert.Equal(TranslationEngine.TranslateSingleCard("Destroy target creature.", false), answers[3].GetProperty("translation").GetString());
    }

    // Distinct cards of very different lengths, so that on several threads later lines finish
    // before earlier ones; with blank and unreadable lines among them.
    private static string MixedInput()
    {
        var lines = new List<string>();
        for (int i = 0; i < 240; i++)
        {
            // Every seventh card has 12 lines and the others one to three: i = 7 gives 12, i = 8
            // gives 3 and i = 9 gives 1.
            int size = i % 7 == 0 ? 12 : 1 + i % 3;
            string text = string.Join("\n", Enumerable.Range(0, size).Select(k => $"{cards[(i + k) % cards.Length]} You gain {i + k} life."));
            lines.Add(Request(i, text));
            // Adds blank lines after i = 3, 53, 103, 153 and 203, which get no answer.
            if (i % 50 == 3) lines.Add("");
            // Adds a line whose text is a number after i = 5, 65, 125 and 185. These four fail, so
            // a run over this input ends with SOME_FAILED.
            if (i % 60 == 5) lines.Add("{\"id\":" + i + ",\"text\":1}");
        }
        return string.Join("\n", lines) + "\n";
    }

    [Theory]
    [InlineData("2", false)]
    [InlineData("8", false)]
    [InlineData("8", true)]
    public void Several_threads_give_the_output_of_one_byte_for_byte(string jobs, bool reference)
    {
        string input = MixedInput();
        string[] form = reference ? ["--reference"] : [];
        var one = Run(input, ["batch", "--jobs", "1", .. form]);
        var many = Run(input, ["batch", "--jobs", jobs, .. form]);

        Assert.Equal(ExitStatus.SOME_FAILED, one.exit);
        // Compares exit status, output and error text together, so answers in the order in which
        // threads finish would fail here.
        Assert.Equal(one, many);
    }

    [Fact]
    public void Repeated_phrases_give_the_same_answers_on_eight_threads_as_on_one()
    {
        // Long runs of one phrase are where expressions that backtrack meet the most candidates.
        string input = string.Concat(Enumerable.Range(50, 9).Select(n =>
            Request(n, string.Join(" ", Enumerable.Repeat("protection from", n))) + "\n"));
        var one = Run(input, "batch", "--jobs", "1");
        var many = Run(input, "batch", "--jobs", "8");

        // Two runs that fail alike would also be equal, so the single-threaded one must first have
        // translated all nine lines, of 50 to 58 repeats.
        Assert.Equal(ExitStatus.OK, one.exit);
        Assert.Equal(one, many);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-3")]
    [InlineData("257")]
    [InlineData("many")]
    public void A_bad_number_of_jobs_is_a_usage_error(string jobs)
    {
        var (exit, output, error) = Run(Request(1, "Flying"), "batch", "--jobs", jobs);

        Assert.Equal(ExitStatus.FATAL, exit);
        // The number is checked before any work: the valid request gets no answer, for 0 and 257
        // just as for a word.
        Assert.Equal("", output);
        Assert.Contains("--jobs", error);
        // Lines of a .NET stack trace start this way, so the user must get a message and not an
        // unhandled exception.
        Assert.DoesNotContain("   at ", error);
    }
}
