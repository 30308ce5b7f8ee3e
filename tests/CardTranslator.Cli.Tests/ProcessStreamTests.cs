using System.Diagnostics;
using System.Text.Json;

namespace CardTranslator.Cli.Tests;

/// <summary>The program's standard streams closed, full or cut off by the reader, and signals.</summary>
public sealed class ProcessStreamTests : IDisposable
{
    private readonly string temp = Path.Join(Path.GetTempPath(), "cardtr-streams-" + Guid.NewGuid().ToString("N"));

    public ProcessStreamTests() => Directory.CreateDirectory(temp);

    public void Dispose() => Directory.Delete(temp, recursive: true);

    private static readonly string[] cards = ["Flying", "Destroy target creature.", "Draw a card.", "Target creature gets +2/+2 until end of turn."];

    // cards.jsonl and cards.txt: enough lines that translating them all takes seconds, so a run that ignores a closed reader
    // is still busy when the test looks.
    private string WriteManyCards(int count = 20_000)
    {
        string path = Path.Join(temp, "cards.jsonl");
        using var file = new StreamWriter(path);
        for (int i = 0; i < count; i++)
            file.WriteLine(JsonSerializer.Serialize(new Dictionary<string, object> { ["id"] = i, ["text"] = cards[i % cards.Length] }));
        string text = Path.Join(temp, "cards.txt");
        File.WriteAllLines(text, Enumerable.Range(0, count).Select(i => cards[i % cards.Length]));
        return path;
    }

    private static string Quote(string path) => "'" + path.Replace("'", "'\\''") + "'";

    [Theory]
    [InlineData("batch", "exec \"$0\" batch <&-", "no input: standard input is closed")]
    [InlineData("translate", "exec \"$0\" translate <&-", "no input: standard input is closed")]
    [InlineData("spoiler", "exec \"$0\" spoiler --plain <&-", "no input: standard input is closed")]
    [InlineData("batch", "echo '{\"id\":1,\"text\":\"Flying\"}' | exec \"$0\" batch >/dev/full", "cannot write the output: no space left on the device")]
    [InlineData("batch --jobs 4", "echo '{\"id\":1,\"text\":\"Flying\"}' | exec \"$0\" batch --jobs 4 >/dev/full", "cannot write the output: no space left on the device")]
    [InlineData("translate", "echo Flying | exec \"$0\" translate >/dev/full", "cannot write the output: no space left on the device")]
    [InlineData("spoiler", "echo Flying | exec \"$0\" spoiler >/dev/full", "cannot write the output: no space left on the device")]
    [InlineData("batch", "echo '{\"id\":1,\"text\":\"Flying\"}' | exec \"$0\" batch >&-", "standard output is closed: there is nowhere to write the result")]
    [InlineData("translate", "echo Flying | exec \"$0\" translate >&-", "standard output is closed: there is nowhere to write the result")]
    public void A_closed_or_full_standard_stream_ends_the_run_with_one_line(string command, string script, string message)
    {
        var (exit, _, error) = CardtrProcess.Run(script);

        Assert.True(exit == ExitStatus.FATAL, $"{command}: exit {exit}, {error}");
        Assert.Equal("cardtr: " + message, error.TrimEnd('\n'));
    }

    // translate writes its one card when it is done: a card of 2,000 lines makes an answer
    // several times what a pipe holds, so the reader goes away while it is still being written
    // (with a one-line card the run could end before the reader had closed its end).
    [Theory]
    [InlineData("batch --jobs 1", "cards.jsonl", 20_000)]
    [InlineData("batch --jobs 4", "cards.jsonl", 20_000)]
    [InlineData("spoiler", "cards.txt", 20_000)]
    [InlineData("translate", "cards.txt", 2_000)]
    public async Task A_reader_that_goes_away_ends_the_run_at_once(string command, string input, int lines)
    {
        WriteManyCards(lines);
        using var process = CardtrProcess.Start($"exec \"$0\" {command} < {Quote(Path.Join(temp, input))}");
        var error = process.StandardError.ReadToEndAsync();
        Assert.NotNull(process.StandardOutput.ReadLine());
        var watch = Stopwatch.StartNew();
        process.StandardOutput.Close();

        CardtrProcess.WaitOrKill(process);
        string message = await error;

        Assert.True(process.ExitCode == ExitStatus.OUTPUT_CLOSED, $"{command}: exit {process.ExitCode} after {watch.Elapsed}, {message}");
        Assert.Equal("", message);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void A_large_batch_ends_with_every_answer_written_and_the_status_of_its_lines(int jobs)
    {
        // Large enough that several threads run in a second cardtr of their own, which tells this
        // one its status and may still be ending when this one has.
        string input = WriteManyCards(2_000);
        File.AppendAllText(input, "{\"id\":2000}\n");
        string output = Path.Join(temp, "out.jsonl");

        var (exit, _, error) = CardtrProcess.Run($"exec \"$0\" batch --jobs {jobs} < {Quote(input)} > {Quote(output)}");

        Assert.True(exit == ExitStatus.SOME_FAILED, $"exit {exit}, {error}");
        Assert.Equal("", error);
        var answers = File.ReadAllLines(output).Select(line => JsonDocument.Parse(line).RootElement).ToList();
        Assert.Equal(Enumerable.Range(0, 2_001), answers.Select(a => a.GetProperty("id").GetInt32()));
        Assert.Contains("no \"text\" string", answers[^1].GetProperty("error").GetString());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void An_interrupted_batch_leaves_whole_lines_in_order(int jobs)
    {
        string input = WriteManyCards();
        string output = Path.Join(temp, "out.jsonl");
        using var process = CardtrProcess.Start($"exec \"$0\" batch --jobs {jobs} < {Quote(input)} > {Quote(output)}");
        var started = Stopwatch.StartNew();
        while (new FileInfo(output) is { Exists: false } or { Length: < 10_000 } && started.Elapsed < CardtrProcess.TIME_LIMIT && !process.HasExited)
            Thread.Sleep(10);
        Process.Start("kill", ["-INT", process.Id.ToString()])!.WaitForExit();

        CardtrProcess.WaitOrKill(process);

        string written = File.ReadAllText(output);
        Assert.True(written.Length > 0);
        Assert.EndsWith("\n", written);
        var ids = written.TrimEnd('\n').Split('\n').Select(line => JsonDocument.Parse(line).RootElement.GetProperty("id").GetInt32()).ToList();
        Assert.Equal(Enumerable.Range(0, ids.Count), ids);
    }
}
