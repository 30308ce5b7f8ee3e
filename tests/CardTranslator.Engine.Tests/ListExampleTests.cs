using System.Text.RegularExpressions;
using CardTranslator.Engine;

namespace CardTranslator.Engine.Tests;

/// <summary>
/// What each list does, seen where it matters: in what a whole card renders as (spaces and
/// mark-up left out), not in the intermediate text one list hands the next. The own lists take
/// part as everywhere (a target of two kinds counts each, でない, なら).
/// </summary>
public class ListExampleTests
{
    private static string Rendered(string card)
        => Regex.Replace(DisplayMarkup.StripTags(TranslationEngine.TranslateSingleCard(card, false)), @"\s+", "");

    [Theory]
    // Preprocess: "or" and lists of choices become Japanese conjunctions before the sentences are cut.
    [InlineData("Destroy target creature or planeswalker.", "クリーチャー1体かプレインズウォーカー1体を対象(※1)とする。", "or")]
    [InlineData("Exile target artifact, enchantment, or land.", "アーティファクト1つかエンチャント1つか土地1つを対象(※1)とする。", ",")]
    [InlineData("Choose red, blue, and green.", "赤、青および緑を選ぶ。", "and")]
    [InlineData("Protection from red, from blue, and from green", "プロテクション(赤)、プロテクション(青)、プロテクション(緑)", "from")]
    // A "may" before two verbs belongs to the last.
    [InlineData("You may sacrifice a creature and pay 2 life.", "2点のライフを支払ってもよい。", "捧げてもよい")]
    // A name in 《》 passes every list untouched.
    [InlineData("Exile 《Tom's Mill》.", "《Tom'sMill》を追放する。", "Ｔｏｍ")]
    // Idioms: counters, "you control", "until end of turn", "for each time", possessives of types.
    [InlineData("Put three age counters on it.", "その上に経年カウンター3個を置く。", "three")]
    [InlineData("Creatures you control get +1/+1 until end of turn.", "ターン終了時まで、あなたがコントロールしているクリーチャーは、+1/+1の修整を受ける。", "until")]
    [InlineData("Draw a card for each time you paid.", "あなたが支払った回数に等しい数だけ1枚のカードを引く。", "for_each_time")]
    [InlineData("It's a 3/3 creature.", "それは、3/3のクリーチャーである。", "'s")]
    // Words: colours, keywords, numbers and possessives that no longer list rewrote.
    [InlineData("Non-white creatures can't block.", "白でないクリーチャーは、ブロックできない。", "non")]
    [InlineData("It gains flying and haste.", "飛行とともに速攻を得る。", "gains")]
    [InlineData("Destroy the two creatures.", "2体のクリーチャーを破壊する。", "two")]
    [InlineData("Tom's creature gets +1/+1.", "Tomのクリーチャーは、+1/+1の修整を受ける。", "'s")]
    // Postprocess: particles, the middle dot of a type, and no doubled particle where two lists meet.
    [InlineData("Destroy all white creatures.", "すべての白のクリーチャーを破壊する。", "白クリーチャー")]
    [InlineData("Choose a creature type.", "クリーチャー・タイプを選ぶ。", "クリーチャータイプ")]
    [InlineData("If you control three or more creatures, draw a card.", "3体以上のクリーチャーをあなたがコントロールしているなら、1枚のカードを引く。", "のの")]
    public void A_card_renders_with_the_work_of_every_list(string card, string rendering, string absent)
    {
        string japanese = Rendered(card);
        Assert.True(japanese.Contains(rendering, StringComparison.Ordinal), $"\"{rendering}\" missing from {japanese}");
        Assert.False(japanese.Contains(absent, StringComparison.Ordinal), $"\"{absent}\" unexpected in {japanese}");
    }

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
