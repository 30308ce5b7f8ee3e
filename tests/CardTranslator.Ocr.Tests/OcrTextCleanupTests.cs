namespace CardTranslator.Ocr.Tests;

public sealed class OcrTextCleanupTests
{
    [Theory]
    // A stray bar at the start of a long line goes; the long line is joined to the next with a space.
    [InlineData("| Whenever an artifact you own leaves, scry 1", "Whenever an artifact you own leaves, scry 1 ")]
    // A line of 4 to 25 characters ending in a space and the letter x is kept, and stays a line.
    [InlineData("Deal X damage to x", "Deal X damage to x\r\n")]
    // Several stray characters are peeled off one by one at both ends.
    [InlineData("| ; Trample , '", "Trample\r\n")]
    // The letters a and x (either case) and digits standing alone are words and numbers, not noise.
    [InlineData("A Wolf gets 2", "A Wolf gets 2\r\n")]
    [InlineData("3 Goblins draw a", "3 Goblins draw a\r\n")]
    [InlineData("X Haste", "X Haste\r\n")]
    // Only whole stray characters go: a leading word is kept.
    [InlineData("Be it so", "Be it so\r\n")]
    // White space around a line is trimmed before the checks.
    [InlineData("  \t| Haste  ", "Haste\r\n")]
    public void A_line_is_cleaned_up(string recognised, string expected)
    {
        Assert.Equal(expected, OcrTextCleanup.CleanUp(recognised));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("abc\n| x\n\n   \n.")]
    [InlineData("| |\r\n; b")]
    public void Short_lines_only_give_nothing(string? recognised)
    {
        Assert.Equal("", OcrTextCleanup.CleanUp(recognised));
    }

    [Fact]
    public void Every_full_stop_ends_a_line()
    {
        Assert.Equal("Flying.\r\nHaste.\r\nDraw a card.\r\n", OcrTextCleanup.CleanUp("Flying. Haste.\nDraw a card."));
    }

    public static TheoryData<string, string, string> Sentences => new()
    {
        // why, recognised, cleaned
        { "reminder text stays with its sentence and its closing parenthesis with it",
          "Enchanted creature has shroud. (It can't be the target of spells or\nabilities.)\n",
          "Enchanted creature has shroud. (It can't be the target of spells or abilities.)\r\n" },
        { "sentences inside reminder text are not parted",
          "Kicker {2} (You may pay an additional {2} as you cast this spell. If you do, it gets more.) Draw a card.",
          "Kicker {2} (You may pay an additional {2} as you cast this spell. If you do, it gets more.)\r\nDraw a card. " },
        { "a quotation keeps its full stops and its closing mark",
          "Creatures you control have \"{T}: Add {G}. Draw a card.\" Scry 1.",
          "Creatures you control have \"{T}: Add {G}. Draw a card.\"\r\nScry 1. " },
        { "the end of a paragraph is not joined to the next one",
          "Flying, first strike, vigilance, trample\n\nWhen this creature enters, draw a card.\n",
          "Flying, first strike, vigilance, trample\r\nWhen this creature enters, draw a card.\r\n" },
        { "a paragraph the engine parts after a short wrapped line goes on in lower case",
          "When this creature enters, you may\n\nreturn target card to your hand.\n\nflying is not a sentence end. Scry 1.\n\nhaste",
          "When this creature enters, you may return target card to your hand.\r\nflying is not a sentence end.\r\nScry 1.\r\nhaste\r\n" },
        { "a misread parenthesis upsets only its own line",
          "Draw a card (then discard a card.\n\nScry 1. Gain 2 life.",
          "Draw a card (then discard a card.\r\nScry 1.\r\nGain 2 life.\r\n" },
    };

    [Theory]
    [MemberData(nameof(Sentences))]
    public void Sentences_keep_their_reminder_text_and_quotations(string why, string recognised, string cleaned)
    {
        Assert.True(cleaned == OcrTextCleanup.CleanUp(recognised), $"{why}: {OcrTextCleanup.CleanUp(recognised)}");
    }

    [Fact]
    public void Recognised_lines_of_one_sentence_are_joined_back_together()
    {
        const string recognised =
            "When this creature enters, draw a\n" +
            "card, then discard a card.\n" +
            "\n" +
            "Whenever you cast an instant spell,\r\n" +
            "put a +1/+1 counter on this\r" +
            "creature.\n" +
            "| 2/3";

        // Long lines are joined; an empty line ends a paragraph, and the stray bar before the power
        // and toughness leaves too short a line to keep.
        Assert.Equal(
            "When this creature enters, draw a card, then discard a card.\r\n" +
            "Whenever you cast an instant spell, put a +1/+1 counter on this creature.\r\n",
            OcrTextCleanup.CleanUp(recognised));
    }

    [Theory]
    [InlineData("| Haste", "Haste")]
    [InlineData("Haste |", "Haste")]
    [InlineData("a b", "a")]
    [InlineData("b a", "a")]
    [InlineData("x", "x")]
    public void CleanLine_removes_noise_at_both_ends(string line, string expected)
    {
        Assert.Equal(expected, OcrTextCleanup.CleanLine(line));
    }
}
