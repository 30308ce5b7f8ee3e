using CardTranslator.Engine;

namespace CardTranslator.Engine.Tests;

/// <summary>What one list does to a text, with the other passes left out.</summary>
public class ListExampleTests
{
    [Theory]
    [InlineData("Destroy target creature or planeswalker.", "Destroy target creature または planeswalker.")]
    [InlineData("Exile target artifact, enchantment, or land.", "Exile target artifact か enchantment か land.")]
    [InlineData("Choose red, blue, and green.", "Choose red、blue および green.")]
    [InlineData("protection from red, from blue, and from green", "protection from red from blue and from green")]
    [InlineData("You may sacrifice a creature and pay 2 life.", "You end_of_target sacrifice a creature and may pay 2 life.")]
    [InlineData("Exile 《Tom's Mill》.", "Exile 《Ｔｏｍ’ｓ Ｍｉｌｌ》.")]
    public void Preprocess_list(string text, string expected)
        => Assert.Equal(expected, TranslationEngine.Preprocess(new(), text));

    [Theory]
    [InlineData("put three age counters on it", "put  経年カウンター three on_it")]
    [InlineData("creatures you control get +1/+1 until end of turn", "creatures who you がコントロールしている that を where get +1/+1 until ターン終了")]
    [InlineData("draw a card for each time you paid", "draw a card for_each_time をあなたが支払った where")]
    [InlineData("it's a 3/3 creature", "it's 3/3 の creature a")]
    [InlineData("   draw a card", "draw a card")]
    [InlineData("create a number of tokens", "create  tokens")]
    public void Idiom_list(string text, string expected)
    {
        // The list as it stands, without the own entries that run in its pass.
        Assert.Equal(expected, TranslationEngine.TranslateIdiom(new(), text, Dictionary.idiom_list));
    }

    [Theory]
    [InlineData("non-white creature", "白 ではない クリーチャー")]
    [InlineData("it gains flying and haste", "それ gains 飛行 そして 速攻")]
    [InlineData("destroy the two creatures", "破壊する  2 クリーチャー")]
    [InlineData("Tom's creature", " Tom の クリーチャー")]
    public void Word_list(string text, string expected)
        => Assert.Equal(expected, TranslationEngine.TranslateWord(new(), text, Dictionary.word_list)); // the list as it stands

    [Theory]
    [InlineData("白 クリーチャー 1体を 対象とする 。", "白のクリーチャー1体を対象とする。 ")]
    [InlineData("クリーチャー タイプ を 選ぶ", "クリーチャー・タイプを選ぶ")]
    [InlineData("カードを1枚引く。 それを選ぶ。", "カードを1枚引く。 ")]
    [InlineData("ライフのの総量", "ライフの総量")]
    [InlineData("赤、、青", "赤、 青")]
    [InlineData("「「引く」」", " 「引く」 ")]
    public void Postprocess_list(string text, string expected)
        => Assert.Equal(expected, TranslationEngine.PostProcess(new(), text));

    [Theory]
    [InlineData("only if you attacked", "場合のみ")]
    [InlineData("if you attacked", "なら")] // the own trigger, before the list's "if" (場合)
    [InlineData("for each creature", "につき")]
    [InlineData("for a creature", "について")]
    public void Longer_trigger_keys_come_first(string text, string dest)
        => Assert.Equal(dest, TranslationEngine.FindTrigger(new(), text)!.dest);

    [Theory]
    [InlineData("for_each", " 1につき")]
    [InlineData("except", "")]
    [InlineData("that", "")]
    [InlineData("that (was|were)", "")]
    [InlineData("where", "")]
    [InlineData("who", "")]
    [InlineData("whose", "")]
    [InlineData("each_    ", "")]
    public void Marker_phrases_render_as_given(string source, string dest)
        => Assert.Equal(dest, Dictionary.prep_list.Single(p => p.source == source).dest);
}
