/*
 * Checks the text that `translate` prints with `--trace` and `--stop-after`, calling `Program.Run`
 * in-process with string readers and writers in place of the console. The trace is read by
 * indentation: stage headers at two spaces, entries and decisions at six, their details at eight.
 * Tests find the headers first, then look at the lines that follow them.
 */
namespace CardTranslator.Cli.Tests;

public class TraceOutputTests
{
    private static string Trace(string card)
    {
        var output = new StringWriter();
        int exit = Program.Run(["translate", "--trace", "--plain"], new CliConsole(new StringReader(card), output, new StringWriter()));
        Assert.Equal(0, exit);
        return output.ToString();
    }

    [Fact]
    public void Each_entry_that_changed_the_text_stands_under_its_stage_with_list_row_key_and_texts()
    {
        // Splitting on the line feed and trimming the carriage return lets the exact comparisons
        // below hold with either line ending.
        var lines = Trace("When this creature enters, you may draw a card unless an opponent pays 2 life.").Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        int stage = lines.FindIndex(l => l.StartsWith("  RewriteCurrentWording ", StringComparison.Ordinal));
        int next = lines.FindIndex(l => l.StartsWith("  TranslateParagraph ", StringComparison.Ordinal));
        // `FindIndex` gives -1 for a missing header, so both positions are checked before they
        // bound the slice.
        Assert.True(stage >= 0 && next > stage);
        var under = lines[(stage + 1)..next];
        Assert.Matches(@"^      current_wording_list \d+ \(current_wording_list\.tsv:\d+\)  \\b\(enters", under[0]);
        Assert.Contains(under, l => l == "        before: When this creature enters, you may draw a card unless an opponent pays 2 life.");
        Assert.Contains(under, l => l == "        after:  When this creature enters the battlefield, you may draw a card unless an opponent pays 2 life.");

        int unit = lines.FindIndex(l => l.StartsWith("  TranslateUnit ", StringComparison.Ordinal));
        var paragraph = lines[(next + 1)..unit];
        int condition = paragraph.FindIndex(l => l == "      engine condition_after_clause");
        // Position matters as well as presence: the engine's condition entry has to be listed
        // before the trigger row.
        int trigger = paragraph.FindIndex(l => l.StartsWith("      trigger_list 9 ", StringComparison.Ordinal));
        Assert.True(condition >= 0 && trigger > condition, string.Join("\n", paragraph));
    }

    [Fact]
    public void The_decisions_that_shape_the_word_order_stand_under_their_stage_with_their_rules()
    {
        var lines = Trace("When this creature enters, draw a card.").Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        int paragraph = lines.FindIndex(l => l.StartsWith("  TranslateParagraph ", StringComparison.Ordinal));
        int trigger = lines.FindIndex(l => l == "      decision TriggerToEnd: とき");
        Assert.True(paragraph >= 0 && trigger > paragraph, string.Join("\n", lines));
        // The card says only "enters", but the decision shows "enters the battlefield" because it
        // works on text the wording stage has already expanded.
        Assert.Equal("        in:   When this creature enters the battlefield", lines[trigger + 1]);
        Assert.StartsWith("        rule: trigger_list 0 (trigger_list.tsv:", lines[trigger + 2]);
        Assert.Contains("      decision SubjectParticle: が", lines);
    }

    [Fact]
    public void Stop_after_prints_each_line_as_that_stage_left_it_and_refuses_a_stage_that_does_not_exist()
    {
        var output = new StringWriter();
        int exit = Program.Run(["translate", "--stop-after", "DetectCardName"],
            new CliConsole(new StringReader("Quillfeather Owl deals 2 damage.\nFlying"), output, new StringWriter()));
        Assert.Equal(0, exit);
        // Only the name has changed, to quoted full-width letters; the rest is still English. Each
        // input line, even the last, is followed by a blank line with CRLF endings.
        Assert.Equal("《Ｑｕｉｌｌｆｅａｔｈｅｒ Ｏｗｌ》 deals 2 damage.\r\n\r\nFlying\r\n\r\n", output.ToString());

        var error = new StringWriter();
        exit = Program.Run(["translate", "--stop-after", "Everything"], new CliConsole(new StringReader("Flying"), new StringWriter(), error));
        // An unknown stage exits with 2, and the error text names a stage that does exist.
        Assert.Equal(2, exit);
        Assert.Contains("TranslateParagraph", error.ToString());
    }
}
