/*
 * Pins how one clause is taken apart into subject, verb and modifiers and put back together in
 * Japanese order. Most tests run the whole phrase translation and look at the particle or the verb
 * form at its end, reading the expected form from the dictionary so that rewording an entry does
 * not break them. The later ones call the sentence analysis itself, which has two modes: clause
 * mode looks for a verb, while target mode cuts a description at its first split word.
 */
using CardTranslator.Engine;

namespace CardTranslator.Engine.Tests;

public class PhraseAnalysisTests
{
    private static string Phrase(string text, bool triggered = false, bool negative = false)
        => TranslationEngine.TranslatePhrase(text, triggered, negative);

    /// <summary>
    /// Looks the entry up by its English word, as the engine does, and expects it to exist.
    /// </summary>
    private static Dictionary.Verb Verb(string word) => TranslationEngine.FindVerb(new(), word)!;

    [Theory]
    [InlineData("", "")]
    [InlineData("   ", "")]
    [InlineData("  creature ", "creature")]
    [InlineData("red", "red")]
    public void Phrases_without_known_words_come_back_trimmed(string text, string expected)
        => Assert.Equal(expected, Phrase(text));

    [Fact]
    public void The_subject_takes_wa_or_ga()
    {
        // The same words take は、 in a statement and が when the clause is a trigger. A leading
        // "and" moves to the front as そして、 and a leading に comes out at the very end as には.
        Assert.Contains(" は、 ", Phrase("you draw a card"));
        Assert.Contains(" が ", Phrase("you draw a card", triggered: true));
        Assert.StartsWith("そして、 ", Phrase("and draw a card"));
        Assert.EndsWith("には", Phrase("に draw a card"));
    }

    /// <summary>
    /// Forms are given by field name because an attribute can only hold constants. "Can not" gives
    /// the cannot form, but after "who" it counts as a plain negation and gives dest_dont, while
    /// "who can" falls back to the regular form.
    /// </summary>
    [Theory]
    [InlineData("you draw a card", nameof(Dictionary.Verb.dest_regular))]
    [InlineData("you may draw a card", nameof(Dictionary.Verb.dest_may))]
    [InlineData("you can draw a card", nameof(Dictionary.Verb.dest_can))]
    [InlineData("you can not draw a card", nameof(Dictionary.Verb.dest_cant))]
    [InlineData("you could not draw a card", nameof(Dictionary.Verb.dest_cant))]
    [InlineData("you do not draw a card", nameof(Dictionary.Verb.dest_dont))]
    [InlineData("you did not draw a card", nameof(Dictionary.Verb.dest_dont))]
    [InlineData("you not draw a card", nameof(Dictionary.Verb.dest_dont))]
    [InlineData("players who can not draw a card", nameof(Dictionary.Verb.dest_dont))]   // after who, can not is only a not
    [InlineData("players who can draw a card", nameof(Dictionary.Verb.dest_regular))]
    public void Modal_words_choose_the_verb_form(string text, string form)
    {
        var draw = Verb("draw");
        string expected = form switch
        {
            nameof(Dictionary.Verb.dest_regular) => draw.dest_regular,
            nameof(Dictionary.Verb.dest_may) => draw.dest_may,
            nameof(Dictionary.Verb.dest_can) => draw.dest_can,
            nameof(Dictionary.Verb.dest_cant) => draw.dest_cant,
            _ => draw.dest_dont,
        };
        // The space before the form makes the check cover the verb rendering from its start, not
        // just a shared ending.
        Assert.EndsWith(" " + expected, Phrase(text));
    }

    /// <summary>
    /// The caller's negative flag wins over the modal word: "may" alone would have chosen dest_may.
    /// </summary>
    [Fact]
    public void Negative_clauses_always_take_the_negative_form()
        => Assert.EndsWith(" " + Verb("draw").dest_dont, Phrase("you may draw a card", negative: true));

    [Fact]
    public void A_negative_object_makes_the_verb_negative()
        => Assert.EndsWith(Verb("control").dest_dont, Phrase("you control no creatures"));

    [Fact]
    public void A_copula_found_first_is_the_verb_but_after_another_verb_it_stops_the_search()
    {
        // In "it is red" nothing but the copula can be the verb, so it gives である. In "it is cast"
        // the result must come from entry 12, which ties this check to the order of the verb list.
        Assert.EndsWith(" である", Phrase("it is red"));
        Assert.EndsWith(Dictionary.verb_list[12].dest_regular, Phrase("it is cast"));
    }

    [Fact]
    public void An_empty_verb_form_leaves_no_particle()
    {
        // This pins the premise: with no "may" rendering in the entry, the particle has no verb to
        // lead to and must be dropped as well.
        Assert.Equal("", Dictionary.verb_list[180].dest_may);
        Assert.DoesNotContain(" が ", Phrase("it may die"));
        Assert.DoesNotContain(" は、 ", Phrase("it may die"));
    }

    /// <summary>
    /// "opponent's graveyard" is cut at the apostrophe, so the modifier starts with the left-over
    /// "s", while "creature's graveyard" stays whole. Without a split word the full text is the
    /// subject and the other fields are empty.
    /// </summary>
    [Theory]
    [InlineData("opponent's graveyard", "opponent", "'", "s graveyard")]
    [InlineData("creature or planeswalker", "creature", "or", "planeswalker")]
    [InlineData("creature's graveyard", "creature's graveyard", "", "")]
    [InlineData("creature", "creature", "", "")]
    public void Target_descriptions_split_at_their_first_split_word(string text, string subject, string predicate, string modifier)
    {
        var s = TranslationEngine.AnalyzeSentence(new(), text, false, false);
        Assert.Equal((subject, predicate, modifier), (s.subject, s.predicate, s.modifier));
        Assert.Equal(("", ""), (s.complement, s.prep));
    }

    [Fact]
    public void Target_descriptions_keep_phrases_that_can_describe_a_target()
    {
        // The split depends on can_be_target in the phrase list: "with flying" may describe a
        // target and stays in the subject, while "during your turn" may not and moves to the
        // predicate. Changing either flag moves the cut.
        var kept = Dictionary.prep_list.First(p => p.can_be_target && p.source == "with");
        var moved = Dictionary.prep_list.First(p => !p.can_be_target && p.source == "during");
        Assert.NotNull(kept);
        Assert.NotNull(moved);
        var s = TranslationEngine.AnalyzeSentence(new(), "creature with flying during your turn", false, false);
        Assert.Equal("creature with flying", s.subject);
        Assert.Equal("during your turn", s.predicate);
    }

    [Fact]
    public void Clause_mode_leaves_no_working_fields_behind()
    {
        // The object and the place phrases must already be worked into the result, so a caller
        // finds nothing in complement and prep after the analysis.
        var s = TranslationEngine.AnalyzeSentence(new(), "you put a card from your hand onto the battlefield", true, false);
        Assert.Equal(("", ""), (s.complement, s.prep));
        Assert.NotEqual("", s.predicate);
    }
}
