/*
 * Pins how a single paragraph of card text is translated and cut, below the level of a whole card.
 * The tests call the engine's paragraph and sentence-cutting steps directly, giving each call its
 * own new context, so target numbers and noted names do not carry over between calls. Where the
 * Japanese wording is not the point, the expected text is put together from separately translated
 * pieces, which leaves only the splitting and framing under test. The last tests feed text through
 * the sentence cutter piece by piece and then check how a cut at "and" reads in the result.
 */
using System.Text;
using CardTranslator.Engine;

namespace CardTranslator.Engine.Tests;

public class ParagraphTests
{
    /// <summary>
    /// Card-name detection runs first here, unlike in the helper below. The expected values need it
    /// because each half of a split paragraph goes through name detection again before it is
    /// translated.
    /// </summary>
    private static string R(string piece) => TranslationEngine.TranslateParagraph(new(), TranslationEngine.DetectCardName(new(), piece));

    private static string Paragraph(string text) => TranslationEngine.TranslateParagraph(new(), text);

    /// <summary>
    /// The last case mixes a space, a tab and a full-width space, so blank means Unicode white
    /// space and not only ASCII.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(" \t　")]
    public void Blank_paragraphs_give_the_empty_string(string text) => Assert.Equal("", Paragraph(text));

    [Fact]
    public void A_dash_takes_the_whole_paragraph()
    {
        // The halves keep the spaces beside the dash, and the joined text goes through the word
        // step once more. A changed dictionary entry moves both sides alike, so only a change in
        // the splitting fails here.
        string expected = TranslationEngine.TranslateWord(new(), R("Landfall ") + " ── " + R(" Whenever a land enters, draw a card."));
        Assert.Equal(expected, Paragraph("Landfall — Whenever a land enters, draw a card."));
    }

    [Fact]
    public void A_dash_at_the_end_splits_with_an_empty_right_side()
        => Assert.EndsWith("──", Paragraph("Flying —"));

    [Fact]
    public void An_ability_cost_is_set_off_by_a_full_width_colon()
    {
        string expected = TranslationEngine.TranslateWord(new(), R("{T}") + "：" + R(" Add {G}."));
        string actual = Paragraph("{T}: Add {G}.");
        Assert.Equal(expected, actual);
        Assert.StartsWith("{T}：", actual);
    }

    [Fact]
    public void Reminder_text_of_two_or_more_words_is_framed_and_a_single_token_is_not()
    {
        string framed = Paragraph("Flying (It can block creatures with flying.)");
        Assert.Contains("＜", framed);
        Assert.Contains("＞", framed);
        Assert.DoesNotContain("(", framed);
        Assert.Contains("(1)", Paragraph("Draw a card (1)."));
    }

    [Fact]
    public void The_later_of_two_double_quoted_passages_is_handled_first()
    {
        // Targets are numbered in the order they are handled. The artifact in the second quotation
        // therefore gets ※1 and the creature in the first gets ※2, although the creature is read
        // first.
        string translated = Paragraph("Choose \"Destroy target creature.\" or \"Exile target artifact.\"");
        Assert.Matches("「クリーチャー[^」]*※2[^」]*」.*「アーティファクト[^」]*※1", translated);
    }

    [Fact]
    public void Single_quotes_frame_with_double_corner_brackets_but_possessives_do_not_open_a_quote()
    {
        // The second text holds two apostrophes, which would look like an opening and a closing
        // quote if possessives were not told apart.
        string quoted = Paragraph("It has 'Flying'.");
        Assert.Contains("『", quoted);
        Assert.Contains("』", quoted);
        Assert.DoesNotContain("『", Paragraph("Draw a card for each opponent's creature and each player's land."));
    }

    [Fact]
    public void Semicolon_modes_are_framed()
    {
        string modes = Paragraph("Draw two cards; or destroy target creature.");
        Assert.StartsWith("「", modes);
        Assert.Contains("」「", modes);
        Assert.DoesNotContain(";", modes);
    }

    [Fact]
    public void A_semicolon_the_modes_do_not_take_stays_as_a_delimiter()
        => Assert.Contains(";", Paragraph("Flying; draw a card."));

    /// <summary>
    /// The word "and" cuts only where a new action follows: "Draw a card and discard a card." gives
    /// "Draw a card" with "and", then "discard a card" with ".". Between two nouns, inside an "if"
    /// clause or before "only if" it stays. Text that runs out without a delimiter gives an empty
    /// one.
    /// </summary>
    [Theory]
    [InlineData("Destroy target creature. Draw a card.", new[] { "Destroy target creature", "Draw a card" }, new[] { ".", "." })]
    [InlineData("artifact and/or enchantment", new[] { "artifact and/or enchantment" }, new[] { "" })]
    [InlineData("artifact and/or enchantment.", new[] { "artifact and/or enchantment" }, new[] { "." })]
    [InlineData("Draw a card and discard a card.", new[] { "Draw a card", "discard a card" }, new[] { "and", "." })]
    [InlineData("Destroy target creature and its controller.", new[] { "Destroy target creature and its controller" }, new[] { "." })]
    [InlineData("If you control a Wizard and an Elf draw a card.", new[] { "If you control a Wizard and an Elf draw a card" }, new[] { "." })]
    [InlineData("Flying, haste • Draw a card", new[] { "Flying", "haste", "Draw a card" }, new[] { ",", "•", "" })]
    [InlineData("Cast this spell only during combat and only if you attacked.", new[] { "Cast this spell only during combat and only if you attacked" }, new[] { "." })]
    public void Paragraphs_are_cut_into_sentences(string text, string[] sentences, string[] delimiters)
    {
        var cut = new List<(string, string)>();
        var sentence = new StringBuilder();
        var delimiter = new StringBuilder();
        string remaining = text;
        // Each call returns the uncut rest and leaves the latest piece in the two builders, so
        // their text is copied out before the next call reuses them.
        while (remaining.Length > 0)
        {
            remaining = TranslationEngine.CutSentence(new(), remaining, sentence, delimiter);
            cut.Add((sentence.ToString(), delimiter.ToString()));
        }
        Assert.Equal(sentences.Zip(delimiters).ToList(), cut);
    }

    [Fact]
    public void A_clause_starting_and_becomes_a_sentence_of_its_own()
        => Assert.Contains("。そして、", Paragraph("Draw a card and discard a card."));
}
