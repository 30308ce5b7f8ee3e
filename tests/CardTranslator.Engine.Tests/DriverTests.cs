/*
 * Sends whole cards through TranslateSingleCard and checks what surrounds the translated lines:
 * line ends, shown source lines, styled reminder text and numbered target notes. Most tests use
 * the static engine through Translate; one makes its own TranslationContext to look at the state
 * left between two calls.
 */
using CardTranslator.Engine;

namespace CardTranslator.Engine.Tests;

public class DriverTests
{
    private static string Translate(string? text, bool showSource = false) => TranslationEngine.TranslateSingleCard(text, showSource);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Absent_input_gives_the_empty_string(bool showSource) => Assert.Equal("", Translate(null, showSource));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_empty_card_has_an_empty_translation(bool showSource) => Assert.Equal("", Translate("", showSource));

    /// <summary>
    /// Two targets take the numbers 1 and 2, which leaves target_id at 3. An empty card must return
    /// before the state is reset, so dest_builder still holds the previous card's result
    /// afterwards.
    /// </summary>
    [Fact]
    public void Empty_input_leaves_the_engine_state_alone()
    {
        var context = new TranslationContext();
        context.TranslateSingleCard("Destroy target creature. Destroy target artifact.", false);
        Assert.Equal(3, context.target_id);
        string result = context.dest_builder.ToString();
        context.TranslateSingleCard("", false);
        Assert.Equal(3, context.target_id);
        Assert.Equal(result, context.dest_builder.ToString());
    }

    /// <summary>
    /// Each translated line ends with two line ends of its own, so a card of two lines must equal
    /// the two translations joined. The last case puts two empty lines between them, which must add
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("\r\n")]
    [InlineData("\n")]
    [InlineData("\r")]
    [InlineData("\r\n\r\n\n")]
    public void Every_line_end_ends_a_line_and_empty_lines_leave_no_trace(string lineEnd)
    {
        string first = Translate("Draw a card.");
        string second = Translate("Flying");
        Assert.EndsWith("\r\n\r\n", first);
        Assert.Equal(first + second, Translate("Draw a card." + lineEnd + "Flying"));
    }

    [Fact]
    public void Source_lines_stand_above_their_translations_in_dark_red()
    {
        string translated = Translate("Flying", showSource: true);
        Assert.StartsWith("<color=#800><size=24>Flying\r\n</size></color>", translated);
        Assert.EndsWith("\r\n", translated);
        Assert.False(translated.EndsWith("\r\n\r\n"));
        // With the source shown, a line ends with one line end instead of two, so one is added
        // back before the comparison.
        string body = translated["<color=#800><size=24>Flying\r\n</size></color>".Length..];
        Assert.Equal(Translate("Flying"), body + "\r\n");
    }

    [Fact]
    public void A_line_of_spaces_is_not_empty()
    {
        // The spaces translate to nothing, but the line still gets its line ends, unlike an empty
        // one. When shown, the source keeps its three spaces.
        Assert.Equal("\r\n\r\n", Translate("   "));
        Assert.Equal("<color=#800><size=24>   \r\n</size></color>\r\n", Translate("   ", showSource: true));
    }

    [Fact]
    public void Reminder_text_comes_back_small_grey_and_in_parentheses()
    {
        string translated = Translate("Flying (This creature can block creatures with flying.)");
        Assert.Contains("<color=#444><size=24>(", translated);
        Assert.Contains(")</size></color>", translated);
        // Full-width angle brackets are what gets turned into the small grey parentheses, so none
        // may remain in the result.
        Assert.DoesNotContain("＜", translated);
        Assert.DoesNotContain("＞", translated);
        Assert.DoesNotContain("This creature", translated);
    }

    [Fact]
    public void Target_notes_are_numbered_across_the_lines_of_a_card_and_again_from_one_per_card()
    {
        const string card = "Destroy target creature.\nExile target artifact.";
        string translated = Translate(card);
        Assert.Contains("(※1)", translated);
        Assert.Contains("(※2)", translated);
        // A second run of the same card must give the same text, which fails if the numbering goes
        // on from 3.
        Assert.Equal(translated, Translate(card));
    }

    [Fact]
    public void Destroy_target_creature_declares_its_target_and_refers_to_it()
    {
        string translated = Translate("Destroy target creature.");
        // The same note stands at the declaration and at the later reference, tying the two
        // together.
        const string note = "<color=#444><size=24>(※1)</size></color>";
        Assert.StartsWith("クリーチャー1体を対象" + note + "とする。", translated);
        Assert.Contains("それ" + note, translated);
        Assert.Contains("破壊する", translated);
        Assert.EndsWith("\r\n\r\n", translated);
    }

    /// <summary>
    /// The brackets are replaced in the finished text, source line included, so the grey style ends
    /// up nested inside the dark red one.
    /// </summary>
    [Fact]
    public void Full_width_angle_brackets_typed_in_the_source_are_styled_too()
    {
        string translated = Translate("＜x＞", showSource: true);
        Assert.StartsWith("<color=#800><size=24><color=#444><size=24>(x)</size></color>", translated);
    }
}
