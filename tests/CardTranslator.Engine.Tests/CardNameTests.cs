using CardTranslator.Engine;

namespace CardTranslator.Engine.Tests;

public class CardNameTests
{
    private const string Lantern = "《Ｑｕｉｌｌｆｅａｔｈｅｒ Ｌａｎｔｅｒｎ》";

    private static string Detect(string text)
    {
        TranslationEngine.TranslateSingleCard("x", false); // builds the dictionary exclusion once
        return TranslationEngine.DetectCardName(new(), text);
    }

    [Theory]
    [InlineData("Quillfeather Lantern deals 2 damage to any target.", Lantern + " deals 2 damage to any target.")]
    [InlineData("Sacrifice Quillfeather Lantern, then draw a card.", "Sacrifice " + Lantern + ", then draw a card.")]
    [InlineData("Search your library for a card named Quillfeather Lantern, reveal it", "Search your library for a card named " + Lantern + ", reveal it")]
    [InlineData("Quillfeather Lantern deals 2 damage. Return Quillfeather Lantern to its owner's hand.",
        Lantern + " deals 2 damage. Return " + Lantern + " to its owner's hand.")]
    public void Names_are_quoted_in_full_width(string text, string expected) => Assert.Equal(expected, Detect(text));

    [Theory]
    [InlineData("When this creature enters, draw a card.")]
    [InlineData("Vigilance is a keyword.")]
    [InlineData("")]
    [InlineData("{T}: Add {G}.")]
    public void Texts_without_names_come_back_unchanged(string text) => Assert.Equal(text, Detect(text));

    [Fact]
    public void A_dash_splits_first_and_stays_as_it_is()
        => Assert.Equal("《Ｇｉｘ Ｍｏｔｈ》 deals 1 damage — 《Ｑｕｉｌｌ Ｂａｔ》 deals 2 damage",
            Detect("Gix Moth deals 1 damage — Quill Bat deals 2 damage"));

    [Theory]
    [InlineData("Vigilance")]            // a dictionary word on its own
    [InlineData("Gix, Gix")]             // the same text on both sides of a comma
    [InlineData("クリーチャー")]          // nothing to shield
    [InlineData("《Ｑｕｉｌｌ》 Bat")]   // overlaps a quoted name
    [InlineData("Bat's")]                // possessive ending
    [InlineData("to Quill Bat")]         // starts with "to"
    [InlineData("Quill the Goat, Ox")]   // ends with goat, ox
    [InlineData("2")]
    public void Candidates_that_fail_a_check_are_not_quoted(string candidate)
    {
        Detect("");
        string text = candidate + " deals 1 damage";
        Assert.Equal(text, TranslationEngine.ReplaceCardName(new(), text, candidate));
    }
}
