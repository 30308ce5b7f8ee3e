using System.Collections.Concurrent;
using System.CommandLine;
using CardTranslator.Engine;

namespace CardTranslator.Cli;

/// <summary>
/// <c>cardtr batch</c>: JSON lines in, JSON lines out. Each input line <c>{"id": ..., "text": ...}</c>
/// gives one output line (<see cref="BatchLine"/>), in input order, each written out as soon as it
/// and every line before it are done. With <c>--jobs N</c> the cards are translated on N threads; the
/// output is the same as on one.
/// </summary>
internal static class BatchCommand
{
    /// <summary>Most threads <c>--jobs</c> takes.</summary>
    public const int MAX_JOBS = 256;

    // Lines read ahead of the output: per thread, enough that one slow card does not hold up the
    // others (a card may take twenty times as long as most, and the others go on meanwhile);
    // in all, few enough, and few enough characters, that the memory stays small.
    private const int LINES_AHEAD_PER_JOB = 64;
    private const int MOST_LINES_AHEAD = 4096;
    private const long MOST_CHARACTERS_AHEAD = 4 << 20;

    public static Command Create(CliConsole console)
    {
        var reference = new Option<bool>("--reference")
        {
            Description = "Run every pattern exactly as written, without the engine's shortcuts (slower; the same output).",
        };
        var jobs = new Option<int>("--jobs", "-j")
        {
            Description = $"Translate on N threads (1 to {MAX_JOBS}; default: the number of cores). The output is the same, in the same order.",
            HelpName = "N",
            DefaultValueFactory = _ => Math.Min(Environment.ProcessorCount, MAX_JOBS),
        };
        jobs.Validators.Add(result =>
        {
            // A value that is not a number at all is reported by the parser itself.
            if (result.Tokens.Count == 1 && !int.TryParse(result.Tokens[0].Value, out _)) return;
            int value = result.GetValueOrDefault<int>();
            if (value < 1 || value > MAX_JOBS)
                result.AddError($"--jobs must be a number from 1 to {MAX_JOBS}, not {value}.");
        });
        var style = StyleOption.Create();
        var command = new Command("batch", "Translate cards given as JSON lines {\"id\", \"text\"} on standard input.")
        {
            reference, jobs, style,
        };
        command.SetAction(result => Run(console, !result.GetValue(reference), result.GetValue(jobs), StyleOption.Parse(result.GetValue(style))));
        return command;
    }

    private static int Run(CliConsole console, bool optimized, int jobs, TranslationStyle style)
    {
        if (console.In is null)
        {
            console.Error.WriteLine("cardtr: no input: standard input is closed");
            return ExitStatus.FATAL;
        }
        var lines = new LineReader(console.In, ends: LineReader.LineEnds.LineFeed);
        // The engine counts for the whole process; this run's lines are those counted from here.
        int cutShortBefore = TranslationEngine.LinesCutShort;
        int status = ExitStatus.OK;
        void Write(BatchLine.Answer answer)
        {
            if (answer.IsError) status = ExitStatus.SOME_FAILED;
            console.Out.Write(answer.Json);
            console.Out.Write('\n');
        }
        void Emit(BatchLine.Answer answer)
        {
            Write(answer);
            console.Out.Flush();
        }
        try
        {
            if (jobs == 1)
            {
                var answerer = new BatchLine.Answerer(new TranslationContext(optimized) { Style = style });
                while (Next(lines) is { } line) Emit(Answer(answerer, line));
            }
            else
            {
                // A context (and its answer buffers) per line under way, each reused by the lines after it.
                var answerers = new ConcurrentBag<BatchLine.Answerer>();
                var pipeline = new InOrderPipeline<Line, BatchLine.Answer>(() => Next(lines), line =>
                {
                    var answerer = answerers.TryTake(out var free) ? free
                        : new BatchLine.Answerer(new TranslationContext(optimized) { Style = style, RunsOwnExpressions = true });
                    var answer = Answer(answerer, line);
                    answerers.Add(answerer);
                    return answer;
                }, jobs, jobs + Math.Min(jobs * LINES_AHEAD_PER_JOB, MOST_LINES_AHEAD), line => line.Text.Length, MOST_CHARACTERS_AHEAD);
                // Answers ready one after another are written together, each the moment nothing
                // is left to write before the next is done.
                pipeline.Run(Write, idle: console.Out.Flush);
            }
        }
        catch (Exception e) when (Unwrap(e) is IOException and not OutputFailedException)
        {
            console.Error.WriteLine($"cardtr: standard input: {InputText.Reason(Unwrap(e))}");
            return ExitStatus.FATAL;
        }
        catch (InOrderPipeline<Line, BatchLine.Answer>.PipelineFault e)
        {
            throw e.InnerException!;
        }
        int cutShort = TranslationEngine.LinesCutShort - cutShortBefore;
        if (cutShort > 0)
            console.Error.WriteLine($"cardtr: {cutShort} lines reached a limit of the engine; their text was left partly as it stood.");
        return status;
    }

    private static Exception Unwrap(Exception e) =>
        e is InOrderPipeline<Line, BatchLine.Answer>.PipelineFault { InnerException: { } inner } ? inner : e;

    /// <summary>A line of input to answer: its text, or the fact that it was too long to keep.</summary>
    private sealed record Line(string Text, bool TooLong);

    // The next line that asks for an answer: every line but an empty one.
    private static Line? Next(LineReader lines)
    {
        while (lines.ReadLine(out bool tooLong) is { } text)
        {
            if (tooLong) return new Line("", true);
            if (text.Length > 0) return new Line(text, false);
        }
        return null;
    }

    private static BatchLine.Answer Answer(BatchLine.Answerer answerer, Line line) => line.TooLong
        ? BatchLine.TooLong(answerer, LineReader.MAX_LINE_LENGTH)
        : BatchLine.Translate(answerer, line.Text);
}
