using System.CommandLine;
using CardTranslator.Engine;

namespace CardTranslator.Cli;

/// <summary><c>cardtr translate</c>: the whole input as one card, as the single-card screen shows it.</summary>
internal static class TranslateCommand
{
    public static Command Create(CliConsole console)
    {
        var showSource = new Option<bool>("--show-source") { Description = "Show each English line above its translation." };
        var plain = new Option<bool>("--plain") { Description = "Remove the colour and size tags (reminder text stays)." };
        var trace = new Option<bool>("--trace")
        {
            Description = "Also print every line's text after each pipeline stage, the entries that changed it and the decisions that shaped its word order.",
        };
        var stopAfter = new Option<string?>("--stop-after")
        {
            Description = "Run each line's pipeline only up to and including STAGE: "
                + string.Join(", ", TranslationEngine.Stages.Select(s => s.Name)) + ".",
            HelpName = "STAGE",
        };
        stopAfter.AcceptOnlyFromAmong([.. TranslationEngine.Stages.Select(s => s.Name)]);
        var style = StyleOption.Create();
        var file = new Argument<FileInfo?>("FILE")
        {
            Description = "The card's text; standard input when omitted.",
            Arity = ArgumentArity.ZeroOrOne,
        };
        var command = new Command("translate", "Translate one card (all lines of FILE or standard input).")
        {
            showSource, plain, trace, stopAfter, style, file,
        };
        command.SetAction(result =>
        {
            string? text = InputText.Read(result.GetValue(file), console);
            if (text is null) return ExitStatus.FATAL;
            bool showSteps = result.GetValue(trace);
            var tracer = showSteps ? new StageTrace(console.Out) : null;
            var context = new TranslationContext(optimized: true, tracer is null ? null : new EntryTrace(tracer.Step, tracer.Report, tracer.Decided))
            {
                StopAfter = result.GetValue(stopAfter),
                Style = StyleOption.Parse(result.GetValue(style)),
            };
            string translation = context.TranslateSingleCard(text, result.GetValue(showSource));
            console.Out.Write(result.GetValue(plain) ? DisplayMarkup.StripTags(translation) : translation);
            console.Out.Flush();
            return ExitStatus.OK;
        });
        return command;
    }

    /// <summary>
    /// Prints each line's text after every stage, numbering the lines as they start, and under
    /// each stage, in the order they happened, every dictionary entry and engine pattern that
    /// changed the text and every decision that shaped the word order.
    /// </summary>
    private sealed class StageTrace(TextWriter output)
    {
        private const int WIDTH = 24;
        private int line;
        private readonly List<object> events = [];

        public void Step(EntryTrace.Step step) => events.Add(step);

        public void Decided(Decision decision) => events.Add(decision);

        public void Report(string stage, string text)
        {
            if (stage == TranslationEngine.Stages[0].Name) output.WriteLine($"[line {++line}]");
            output.WriteLine($"  {stage.PadRight(WIDTH - 1)} {text}");
            foreach (var happened in events)
            {
                if (happened is Decision decision)
                {
                    output.WriteLine($"      decision {decision.Kind}: {decision.Outcome}");
                    output.WriteLine($"        in:   {decision.Text}");
                    output.WriteLine($"        rule: {decision.Rule}");
                    continue;
                }
                var step = (EntryTrace.Step)happened;
                string where = step.Row >= 0 ? $"{step.List} {step.Row} ({step.List}.tsv:{step.Line})" : $"{step.List} {step.Key}";
                output.WriteLine(step.Row >= 0 ? $"      {where}  {step.Key}" : $"      {where}");
                foreach (var note in step.Note.Split('\n', StringSplitOptions.RemoveEmptyEntries))
                    output.WriteLine($"        # {note}");
                output.WriteLine($"        before: {step.Before}");
                output.WriteLine($"        after:  {step.After}");
            }
            events.Clear();
        }
    }
}
