/*
 * Pins down which tags DisplayMarkup.StripTags removes, first on written examples and then on a
 * real translation.
 */
namespace CardTranslator.Engine.Tests;

public class DisplayMarkupTests
{
    /// <summary>
    /// Colours go with 3, 4, 6 or 8 hex digits and sizes with plain digits; "red", "#12" and "80%"
    /// leave the opening tag standing. Closing tags go even where their opening tag stays or is
    /// missing. Null gives the empty string.
    /// </summary>
    [Theory]
    [InlineData("<color=#800><size=24>Flying\r\n</size></color>飛行\r\n\r\n", "Flying\r\n飛行\r\n\r\n")]
    [InlineData("<color=#000000>Draw a card.</color>\r\n<size=24><color=#808080>(It is yours.)</color></size>", "Draw a card.\r\n(It is yours.)")]
    [InlineData("<color=#11223344>a</color><color=#8008>b</color><color=#0f0>c</color>", "abc")]
    [InlineData("</size>unopened</color>", "unopened")]
    [InlineData("Choose <colorless> or <size> as a word.", "Choose <colorless> or <size> as a word.")]
    [InlineData("<size=80%>x</size> <color=red>y</color> <color=#12>z</color>", "<size=80%>x <color=red>y <color=#12>z")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Stripping_removes_the_engine_tags_and_keeps_every_other_character(string? markup, string plain)
    {
        Assert.Equal(plain, DisplayMarkup.StripTags(markup));
    }

    [Fact]
    public void A_translation_stripped_of_its_tags_keeps_its_text()
    {
        // With the source shown, the English line comes first, so both it and the translation are
        // checked.
        string translation = TranslationEngine.TranslateSingleCard("Flying (It can block creatures with flying.)", true);
        string plain = DisplayMarkup.StripTags(translation);
        Assert.DoesNotContain("<", plain);
        Assert.StartsWith("Flying (It can block creatures with flying.)\r\n", plain);
        Assert.Contains("飛行", plain);
    }
}
