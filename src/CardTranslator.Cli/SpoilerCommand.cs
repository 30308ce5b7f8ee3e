using System.CommandLine;
using CardTranslator.Engine;

namespace CardTranslator.Cli;

/// <summary><c>cardtr spoiler</c>: one card per non-empty line, as the spoiler list screen shows them.</summary>
internal static class SpoilerCommand
{
    public static Command Create(CliConsole console)
    {
        var plain = new Option<bool>("--plain") { Description = "Remove the colour and size tags (reminder text stays)." };
        var style = StyleOption.Create();
        var file = new Argument<FileInfo?>("FILE")
        {
            Description = "Cards, one per line; standard input when omitted.",
            Arity = ArgumentArity.ZeroOrOne,
        };
        var command = new Command("spoiler", "Translate a list of cards, one card per line, each under its English text.")
        {
            plain, style, file,
        };
        command.SetAction(result => Run(result.GetValue(file), result.GetValue(plain), StyleOption.Parse(result.GetValue(style)), console));
        return command;
    }

    private static int Run(FileInfo? file, bool removeTags, TranslationStyle style, CliConsole console)
    {
        var context = new TranslationContext { Style = style };
        using var input = InputText.Open(file, console);
        if (input is null) return ExitStatus.FATAL;
        string name = file?.ToString() ?? "standard input";
        var lines = new LineReader(input);
        int status = ExitStatus.OK;
        while (true)
        {
            string? raw;
            bool tooLong;
            try
            {
                raw = lines.ReadLine(out tooLong);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                console.Error.WriteLine($"cardtr: {name}: {InputText.Reason(e)}");
                return ExitStatus.FATAL;
            }
            if (raw is null) return status;
            if (tooLong)
            {
                console.Error.WriteLine($"cardtr: {name}: line {lines.LineNumber}: longer than {lines.MaxLength:N0} characters; skipped");
                status = ExitStatus.SOME_FAILED;
                continue;
            }
            // Each card goes out as soon as it is translated.
            string card = raw.Trim();
            if (card.Length == 0) continue;
            string translation = context.TranslateSingleCard(card, true);
            console.Out.Write(removeTags ? DisplayMarkup.StripTags(translation) : translation);
            console.Out.Flush();
        }
    }
}
