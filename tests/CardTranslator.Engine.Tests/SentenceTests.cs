/*
 * Checks how one English sentence is taken apart and reordered in Japanese: conditions and adverbs
 * move to the front, rounding notes are appended, and joined clauses follow the main one. The
 * tests call TranslationEngine.TranslateSentence without a context of their own. Where they can,
 * they take the expected words from the engine's verb list or from translating a fragment alone,
 * so a changed rendering in the lists does not break a test about structure.
 */
using CardTranslator.Engine;

namespace CardTranslator.Engine.Tests;

public class SentenceTests
{
    private static string Sentence(string text) => TranslationEngine.TranslateSentence(text);

    /// <summary>
    /// Looks the verb up in a fresh context. The word must be in the list, since the result is
    /// dereferenced by the tests without a null check.
    /// </summary>
    private static Dictionary.Verb Verb(string word) => TranslationEngine.FindVerb(new(), word)!;

    [Theory]
    [InlineData("")]
    [InlineData(" \t　 ")]
    public void Blank_sentences_give_the_empty_string(string text) => Assert.Equal("", Sentence(text));

    /// <summary>
    /// The input mixes a tab, doubled full-width spaces and outer blanks; equal output shows that
    /// they are reduced before any matching.
    /// </summary>
    [Fact]
    public void Runs_of_white_space_count_as_one_space()
        => Assert.Equal(Sentence("Draw a card"), Sentence("  Draw\t a　　card "));

    [Fact]
    public void A_condition_clause_comes_first_with_a_comma()
    {
        // Translated alone, the condition gives the exact prefix to expect, although it stands
        // last in the English sentence.
        string condition = Sentence("if you control an artifact");
        string translated = Sentence("Draw a card if you control an artifact");
        Assert.StartsWith(condition + "、 ", translated);
        Assert.Contains(Verb("draw").dest_regular, translated);
    }

    /// <summary>
    /// The lead-in comes first wherever the adverb stood: "afterwards" closes its sentence, yet
    /// gives the same opening as "then".
    /// </summary>
    [Theory]
    [InlineData("then draw a card", "その後、")]
    [InlineData("draw a card afterwards", "その後、")]
    [InlineData("otherwise draw a card", "そうでないなら、")]
    [InlineData("also draw a card", "さらに、")]
    [InlineData("simultaneously draw a card", "と同時に、")]
    public void Adverbs_become_lead_ins(string text, string leadIn)
    {
        string translated = Sentence(text);
        Assert.StartsWith(leadIn, translated);
        Assert.DoesNotContain("afterwards", translated);
    }

    [Fact]
    public void Only_one_opening_adverb_is_taken_off()
    {
        // "then" is taken off and becomes the lead-in; "also", now first, must not become a second
        // one.
        string translated = Sentence("then also draw a card");
        Assert.StartsWith("その後、", translated);
        Assert.DoesNotContain("さらに", translated);
    }

    [Fact]
    public void The_next_time_frames_the_main_clause_as_a_trigger()
    {
        string translated = Sentence("the next time a creature dies");
        Assert.StartsWith("次に", translated);
        Assert.EndsWith("とき、", translated);
        Assert.Contains(" が ", translated);
    }

    [Fact]
    public void Rounding_notes_follow_in_a_fixed_order()
    {
        // The English rounds down first and up second, so finding the up note ahead of the down
        // note proves that the order is fixed and not copied from the sentence.
        string translated = Sentence("lose half your life rounded down and gain half your life rounded up");
        int up = translated.IndexOf("（端数切り上げ）", StringComparison.Ordinal);
        int down = translated.IndexOf("（端数切り捨て）", StringComparison.Ordinal);
        Assert.True(up >= 0 && down > up, translated);
    }

    [Fact]
    public void It_controls_becomes_a_relative_clause_about_its_controller()
    {
        // Tests the pattern directly. $1 puts the captured words before "that player controls"
        // back, the template replaces that phrase, and " this turn" lies outside the match and
        // stays.
        var m = TranslationEngine.it_controls;
        Assert.Equal("Exile each creature who そのプレイヤーがコントロールする this turn",
            m.Replace(new(), "Exile each creature that player controls this turn", new ReplacementTemplate("$1 who そのプレイヤーがコントロールする")));
    }

    [Fact]
    public void Unless_makes_the_main_verb_negative()
    {
        string translated = Sentence("unless you pay {3}");
        Assert.Contains(Verb("pay").dest_dont, translated);
        Assert.EndsWith("限り", translated.Trim());
    }

    [Fact]
    public void Joined_clauses_keep_their_english_order_after_the_main_clause()
    {
        string translated = Sentence("you gain 2 life and draw a card then discard a card");
        int and = translated.IndexOf(" とともに ", StringComparison.Ordinal);
        int then = translated.IndexOf(" 、その後 ", StringComparison.Ordinal);
        Assert.True(and > 0 && then > and, translated);
        // Searching only from the second joint onwards shows that "discard" was translated in its
        // own clause, after "draw".
        Assert.Contains(Verb("discard").dest_regular, translated[then..]);
    }

    [Fact]
    public void A_trailing_clause_without_a_verb_stays_in_the_main_clause()
    {
        // Put back with its joint, the clause is not word-translated as joined clauses are.
        string translated = Sentence("sacrifice a creature or land");
        Assert.Contains("または", translated);
        Assert.Contains("land", translated);
    }

    [Fact]
    public void A_capitalised_joint_word_stands_for_itself()
    {
        // Joints are matched by case: lower-case "and" between the same clauses gives とともに, while
        // "And" is left as it is.
        string translated = Sentence("you gain 2 life And draw a card");
        Assert.Contains("And", translated);
        Assert.DoesNotContain("とともに", translated);
    }
}
