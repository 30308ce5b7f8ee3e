using System.Text.Json;
using CardTranslator.Engine;

namespace CardTranslator.Cli.Tests;

public sealed class CliTests : IDisposable
{
    private readonly string temp = Path.Join(Path.GetTempPath(), "cardtr-cli-" + Guid.NewGuid().ToString("N"));

    public CliTests() => Directory.CreateDirectory(temp);

    public void Dispose() => Directory.Delete(temp, recursive: true);

    private static (int exit, string output, string error) Run(string input, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int exit = Program.Run(args, new CliConsole(new StringReader(input), output, error));
        return (exit, output.ToString(), error.ToString());
    }

    private string WriteFile(string name, string text)
    {
        string path = Path.Join(temp, name);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void Translate_reads_standard_input_as_one_card()
    {
        var (exit, output, _) = Run("Destroy target creature.\nDraw a card.", "translate");
        Assert.Equal(0, exit);
        Assert.Equal(TranslationEngine.TranslateSingleCard("Destroy target creature.\nDraw a card.", false), output);
    }

    [Theory]
    [InlineData("", "translate")]
    [InlineData("\uFEFF", "translate")]
    [InlineData("", "translate", "--show-source")]
    [InlineData("\uFEFF", "spoiler")]
    public void An_empty_card_translates_to_nothing(string text, params string[] args)
    {
        string path = WriteFile("empty.txt", text);
        var (exit, output, error) = Run("", [.. args, path]);
        Assert.Equal((0, "", ""), (exit, output, error));
        // The byte-order mark is read as such only from a file or a stream of bytes.
        if (text.Length == 0) Assert.Equal((0, "", ""), Run(text, args));
    }

    [Fact]
    public void Batch_gives_an_empty_card_an_empty_translation()
    {
        var (exit, output, _) = Run("{\"id\":1,\"text\":\"\"}\n", "batch");
        Assert.Equal(0, exit);
        Assert.Equal("{\"id\":1,\"translation\":\"\",\"plain\":\"\"}\n", output);
    }

    [Fact]
    public void Translate_reads_a_file_and_can_show_the_source_lines()
    {
        string path = WriteFile("card.txt", "Flying\r\nDraw a card.");
        var (exit, output, _) = Run("", "translate", "--show-source", path);
        Assert.Equal(0, exit);
        Assert.StartsWith("<color=#800><size=24>Flying\r\n</size></color>", output);
    }

    [Fact]
    public void Plain_removes_only_the_tags()
    {
        var (_, output, _) = Run("Flying (It can block creatures with flying.)", "translate", "--plain");
        Assert.DoesNotContain("<color", output);
        Assert.DoesNotContain("<size", output);
        Assert.Contains("(", output);
        Assert.Equal(DisplayMarkup.StripTags(TranslationEngine.TranslateSingleCard("Flying (It can block creatures with flying.)", false)), output);
    }

    [Fact]
    public void Plain_keeps_a_cards_own_text_that_looks_like_a_tag()
    {
        var (exit, output, _) = Run("Choose <colorless> or <size> as a word.", "translate", "--show-source", "--plain");
        Assert.Equal(0, exit);
        Assert.StartsWith("Choose <colorless> or <size> as a word.\r\n", output);
    }

    [Fact]
    public void Trace_shows_every_stage_of_every_line()
    {
        var (exit, output, _) = Run("Flying\nDraw a card.", "translate", "--trace");
        Assert.Equal(0, exit);
        Assert.Contains("[line 1]", output);
        Assert.Contains("[line 2]", output);
        foreach (var stage in new[] { "ToHankaku", "ReplaceContraction", "RewriteBeforeCardNames", "DetectCardName", "RewriteCurrentWording", "TranslateParagraph", "TranslateUnit", "PostProcess" })
            Assert.Equal(2, output.Split('\n').Count(l => l.TrimStart().StartsWith(stage + " ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Spoiler_translates_each_non_empty_line_as_a_card_under_its_source()
    {
        var (exit, output, _) = Run("  Flying  \r\n\r\nDestroy target creature.\n", "spoiler");
        Assert.Equal(0, exit);
        Assert.Equal(TranslationEngine.TranslateSingleCard("Flying", true) + TranslationEngine.TranslateSingleCard("Destroy target creature.", true), output);
        Assert.Contains("(※1)", output);
    }

    [Fact]
    public void Batch_answers_every_line_in_order_and_reports_bad_lines_without_stopping()
    {
        string input = string.Join("\n",
            "{\"id\": \"a\", \"text\": \"Destroy target creature.\"}",
            "not json",
            "{\"id\": 7}",
            "",
            "{\"id\": \"c\", \"text\": \"Flying\"}");
        var (exit, output, _) = Run(input, "batch");
        Assert.Equal(1, exit);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(4, lines.Count);
        Assert.Equal("a", lines[0].GetProperty("id").GetString());
        Assert.Equal(TranslationEngine.TranslateSingleCard("Destroy target creature.", false), lines[0].GetProperty("translation").GetString());
        Assert.Equal(DisplayMarkup.StripTags(lines[0].GetProperty("translation").GetString()!), lines[0].GetProperty("plain").GetString());
        Assert.Equal(JsonValueKind.Null, lines[1].GetProperty("id").ValueKind);
        Assert.Contains("not valid JSON", lines[1].GetProperty("error").GetString());
        Assert.Equal(7, lines[2].GetProperty("id").GetInt32());
        Assert.Contains("text", lines[2].GetProperty("error").GetString());
        Assert.Equal("c", lines[3].GetProperty("id").GetString());
        Assert.False(lines[3].TryGetProperty("error", out _));
    }

    [Fact]
    public void Batch_of_good_lines_exits_with_zero()
        => Assert.Equal(0, Run("{\"id\": \"1\", \"text\": \"\"}\n", "batch").exit);

    [Theory]
    [InlineData("translate")]
    [InlineData("spoiler")]
    public void A_missing_file_is_a_clear_message(string command)
    {
        var (exit, output, error) = Run("", command, Path.Join(temp, "no-such-card.txt"));
        Assert.NotEqual(0, exit);
        Assert.Equal("", output);
        Assert.Contains("no-such-card.txt: no such file", error);
        Assert.DoesNotContain("   at ", error);
    }

    [Theory]
    [InlineData("translate")]
    [InlineData("spoiler")]
    public void A_folder_named_as_the_file_is_a_clear_message(string command)
    {
        var (exit, output, error) = Run("", command, temp);
        Assert.Equal(ExitStatus.FATAL, exit);
        Assert.Equal("", output);
        Assert.Equal($"cardtr: {temp}: is a folder, not a file\n", error.ReplaceLineEndings("\n"));
    }

    [Fact]
    public void A_text_too_long_for_one_card_is_refused_with_a_message()
    {
        string path = WriteFile("huge.txt", new string('a', InputText.MAX_TEXT_LENGTH) + " b");
        var (exit, output, error) = Run("", "translate", path);
        Assert.Equal(ExitStatus.FATAL, exit);
        Assert.Equal("", output);
        Assert.Contains("huge.txt: longer than", error);
    }

    [Fact]
    public void Spoiler_skips_a_line_too_long_to_read_says_so_and_translates_the_rest()
    {
        string input = "Flying\n" + new string('a', LineReader.MAX_LINE_LENGTH + 1) + "\nDraw a card.\n";
        var (exit, output, error) = Run(input, "spoiler");
        Assert.Equal(ExitStatus.SOME_FAILED, exit);
        Assert.Equal(TranslationEngine.TranslateSingleCard("Flying", true) + TranslationEngine.TranslateSingleCard("Draw a card.", true), output);
        Assert.Contains("line 2: longer than", error);
    }

    [Theory]
    [InlineData("batch")]
    [InlineData("translate")]
    [InlineData("spoiler")]
    public void Without_standard_input_a_command_says_there_is_no_input(string command)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int exit = Program.Run([command], new CliConsole(null, output, error));
        Assert.Equal(ExitStatus.FATAL, exit);
        Assert.Equal("", output.ToString());
        Assert.Contains("no input: standard input is closed", error.ToString());
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("translate", "--help")]
    [InlineData("spoiler", "--help")]
    [InlineData("batch", "--help")]
    [InlineData("ocr", "--help")]
    public void Every_command_has_help(params string[] args)
    {
        var (exit, output, _) = Run("", args);
        Assert.Equal(0, exit);
        Assert.Contains("Usage:", output);
    }

    [Fact]
    public void An_unknown_option_is_an_error()
    {
        var (exit, _, error) = Run("", "translate", "--no-such-option");
        Assert.NotEqual(0, exit);
        Assert.NotEqual("", error);
    }

    // A card whose house and printed forms differ in the count, the particle and the cost.
    private const string STYLED_CARD = "{1}, Sacrifice a creature: You draw two cards.";

    [Theory]
    [InlineData("translate")]
    [InlineData("spoiler")]
    public void Translate_and_spoiler_take_the_style_asked_for_and_the_house_style_by_default(string command)
    {
        string path = WriteFile("card.txt", STYLED_CARD);
        var house = Run("", command, path);
        var named = Run("", command, "--style", "house", path);
        var official = Run("", command, "--style", "official", path);

        Assert.Equal((0, 0), (house.exit, official.exit));
        Assert.Equal(house, named);
        string printed = TranslationEngine.TranslateSingleCard(STYLED_CARD, command == "spoiler", TranslationStyle.Official);
        Assert.Contains("クリーチャーを1体生け贄に捧げる", printed);
        Assert.Contains(TranslationEngine.TranslateSingleCard(STYLED_CARD, command == "spoiler").Trim(), house.output);
        Assert.Contains(printed.Trim(), official.output);
        Assert.NotEqual(house.output, official.output);
    }

    [Fact]
    public void Batch_takes_the_style_asked_for()
    {
        string input = "{\"id\":1,\"text\":" + JsonSerializer.Serialize(STYLED_CARD) + "}\n";
        var house = Run(input, "batch");
        var official = Run(input, "batch", "--style", "official", "--jobs", "2");

        Assert.Equal((0, 0), (house.exit, official.exit));
        using var answer = JsonDocument.Parse(official.output);
        Assert.Equal(TranslationEngine.TranslateSingleCard(STYLED_CARD, false, TranslationStyle.Official), answer.RootElement.GetProperty("translation").GetString());
        using var houseAnswer = JsonDocument.Parse(house.output);
        Assert.Equal(TranslationEngine.TranslateSingleCard(STYLED_CARD, false), houseAnswer.RootElement.GetProperty("translation").GetString());
    }

    [Fact]
    public void An_unknown_style_is_refused()
    {
        var (exit, _, error) = Run(STYLED_CARD, "translate", "--style", "printed");
        Assert.NotEqual(0, exit);
        Assert.Contains("house", error);
    }
}
