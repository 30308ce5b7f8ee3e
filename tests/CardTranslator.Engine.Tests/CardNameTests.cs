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

/// <summary>
/// The estimate of what a name-before-verb search would cost decides whether the search is made
/// and is charged to the line's allowance, so it must come out the same however it is worked out:
/// here against the estimate taken character by character, on texts of separators, commas,
/// apostrophes and line feeds in every arrangement.
/// </summary>
public class CardNameSearchCostTests
{
    // The estimate as its rules read, one character at a time.
    private static long ByCharacter(string text, int family)
    {
        long cost = 0, run = 0, commas = 0, previous = 0;
        foreach (char c in text)
        {
            bool ends_run = c is '.' or ':' or '"' or '(' or ')' or '\n';
            bool ends_piece = ends_run || (family > 0 && c == ',') || (family == 2 && c == '\'');
            if (family == 0)
            {
                if (ends_run)
                {
                    cost += run * run * (2 + commas) / 4;
                    run = commas = 0;
                    continue;
                }
                run++;
                if (c == ',') commas++;
            }
            else
            {
                if (ends_piece)
                {
                    cost += run * (run + previous) / 2;
                    previous = ends_run ? 0 : run;
                    run = 0;
                    continue;
                }
                run++;
            }
        }
        return family == 0 ? cost + run * run * (2 + commas) / 4 : cost + run * (run + previous) / 2;
    }

    private static readonly string[] Pieces = ["a", "Quill Bat", " ", ",", ", ", ".", ":", "\"", "(", ")", "\n", "'", "'s", "•", "é", ",,", ".."];

    public static TheoryData<string> Texts()
    {
        var data = new TheoryData<string> { "", ",", "'", ".", "a,b'c.d", "Gix, the Moth's (Bat): deals", "x,,,,,,,,,,", "a'b'c,d,e\nf" };
        var random = new Random(7);
        for (int i = 0; i < 40; i++) data.Add(string.Concat(Enumerable.Range(0, random.Next(1, 40)).Select(_ => Pieces[random.Next(Pieces.Length)])));
        data.Add(new string('a', 3000) + "," + new string('b', 2000)); // long runs, where the estimate is large
        return data;
    }

    [Theory]
    [MemberData(nameof(Texts))]
    public void The_estimate_is_the_one_taken_character_by_character(string text)
    {
        for (int family = 0; family < 3; family++)
            Assert.Equal(ByCharacter(text, family), TranslationEngine.CardNameSearchCost(text, family));
    }
}
