/*
 * Checks the numbered notes that replace targets in a sentence: a declaration of what is targeted
 * goes to the front, and a pronoun with the same number stands where the target was. The number
 * comes from target_id in the TranslationContext, which the engine advances by one for each target
 * declared. The Sentence helpers set that starting number and hand the context back, so a test can
 * check both the text and the next free number.
 */
using CardTranslator.Engine;

namespace CardTranslator.Engine.Tests;

public class TargetNoteTests
{
    // The sentence translated in a card whose next note is firstNote; the context shows the next after it.
    private static string Sentence(string text, int firstNote = 1) => Sentence(text, firstNote, out _);

    private static string Sentence(string text, int firstNote, out TranslationContext context)
    {
        // A start other than 1 stands for a card whose earlier sentences have already used notes.
        context = new TranslationContext { target_id = firstNote };
        return TranslationEngine.TranslateSentence(context, text);
    }

    private static string W(string text) => TranslationEngine.TranslateWord(new(), text);
    private static string P(string text) => TranslationEngine.TranslatePhrase(text, false, false);

    [Fact]
    public void Destroy_target_creature_gets_a_pronoun_and_a_declaration()
    {
        string translated = Sentence("Destroy target creature", 1, out var context);
        // The noun goes through the phrase step and then the word step, so the expected text
        // follows the lists instead of fixing one rendering.
        Assert.StartsWith(W(P("creature")) + " 1 を対象＜※1＞とする。", translated);
        Assert.Contains(" それ＜※1＞", translated);
        Assert.Equal(2, context.target_id);
    }

    [Fact]
    public void Any_target_declares_creature_planeswalker_or_player()
    {
        string translated = Sentence("Deal 3 damage to any target");
        Assert.StartsWith(" クリーチャー1かプレインズウォーカー1かプレイヤー1を対象＜※1＞とする。 ", translated);
        Assert.Contains(" それ＜※1＞", translated);
        Assert.StartsWith(" other クリーチャー1か", Sentence("Deal 3 damage to any other target"));
    }

    [Fact]
    public void Kinds_are_numbered_in_their_fixed_order_not_in_sentence_order()
    {
        // The creature comes first in English, yet "any target" is declared as ※1 and the creature
        // as ※2, because the kind decides the order.
        string translated = Sentence("Target creature deals 2 damage to any target");
        Assert.Contains("プレイヤー1を対象＜※1＞", translated);
        Assert.Contains("を対象＜※2＞", translated);
    }

    [Fact]
    public void Two_target_phrases_of_one_kind_are_numbered_leftmost_first()
    {
        // Starting at 4, the artifact takes 4 and the enchantment 5, which leaves 6 as the next
        // free number.
        string translated = Sentence("Destroy target artifact and target enchantment", 4, out var context);
        Assert.Matches("アーティファクト.*※4.*エンチャント.*※5", translated);
        Assert.Equal(6, context.target_id);
    }

    /// <summary>
    /// A number word, not a plural noun, selects それら: "target creatures" still gives それ, "two
    /// target creatures" gives それら. A player alone gives そのプレイヤー, but a choice of player or
    /// planeswalker falls back to それ.
    /// </summary>
    [Theory]
    [InlineData("Target player draws a card", " そのプレイヤー＜※1＞")]
    [InlineData("Target opponent discards a card", " そのプレイヤー＜※1＞")]
    [InlineData("Exile target player または planeswalker", " それ＜※1＞")]
    [InlineData("Destroy target creatures", " それ＜※1＞")]
    [InlineData("Destroy two target creatures", " それら＜※1＞")]
    [InlineData("Deal 2 damage divided as you choose among two targets", " それら＜※1＞")]
    public void Pronouns_fit_what_is_targeted(string text, string pronoun)
        => Assert.Contains(pronoun, Sentence(text));

    [Fact]
    public void Counted_notes_come_before_lead_ins()
    {
        string translated = Sentence("then destroy target creature");
        Assert.True(translated.IndexOf("を対象＜※1＞", StringComparison.Ordinal) < translated.IndexOf("その後、", StringComparison.Ordinal), translated);
    }

    [Fact]
    public void Sentences_without_targets_use_no_number()
    {
        // Without a target the preset 7 must come back unchanged. "its targets" in the last check
        // only mentions targets and chooses none, so it gets no note either.
        Sentence("Draw a card", 7, out var context);
        Assert.Equal(7, context.target_id);
        Assert.DoesNotContain("※", Sentence("Counter its targets"));
    }
}
