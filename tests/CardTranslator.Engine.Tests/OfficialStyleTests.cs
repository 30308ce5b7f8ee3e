using CardTranslator.Engine;

namespace CardTranslator.Engine.Tests;

/// <summary>
/// The official style (the printed cards' word order) on invented cards, with the translation each
/// must get exactly (without mark-up; one line per paragraph), and what the style must leave alone:
/// the house form, and what is translated.
/// </summary>
public class OfficialStyleTests
{
    public static TheoryData<string, string> Cards => new()
    {
        // An action chained into the next in its joining form, その後 without its comma; counts after their noun.
        { "When this creature enters, draw two cards, then discard a card.",
          "このクリーチャーが戦場に出たとき、 カードを2枚引き、 その後カードを1枚捨てる。" },
        // The parts of a cost joined as printed; a counter on a permanent after its noun.
        { "{2}, {T}, Sacrifice an artifact: Put a +1/+1 counter on target creature you control.",
          "{2},{T},アーティファクトを1つ生け贄に捧げる: あなたがコントロールしているクリーチャー1体を対象(※1)とする。 それ(※1)の上に+1/+1カウンターを1個置く。" },
        // The subject particle without its comma; a count in "for each" stays after its noun.
        { "This creature gets +1/+1 for each other Goblin you control.",
          "このクリーチャーはあなたがコントロールしている他のゴブリン1体につき+1/+1の修整を受ける。" },
        { "Sacrifice a creature: You gain 2 life.",
          "クリーチャーを1体生け贄に捧げる: あなたは2点のライフを得る。" },
        // A card typed on one line: the sentences before an ability's cost are no part of it.
        { "Vigilance. When this creature enters, target player discards a card, then loses 2 life. {2}, {T}: Draw a card.",
          "警戒。 このクリーチャーが戦場に出たとき、 プレイヤー1人を対象(※1)とする。 そのプレイヤー(※1)はカードを1枚捨て、 その後2点のライフを失う。 {2},{T}: カードを1枚引く。" },
        // A sentence of its own that goes on with "Then" and no subject chains too.
        { "Search your library for a basic land card, put it onto the battlefield tapped. Then shuffle your library.",
          "あなたのライブラリーから基本土地・カードを1枚探し、 それをタップ状態で戦場に出し、 その後あなたのライブラリーを切り直す。" },
        // Exile has no joining form (the printed cards end its sentence: 追放する。その後…), and a target keeps its sentence.
        { "Exile target creature you control, then return that card to the battlefield under its owner's control.",
          "あなたがコントロールしているクリーチャー1体を対象(※1)とする。 それ(※1)を追放する。 その後、 そのカードをオーナーのコントロール下で戦場に戻す。" },
        // "This turn" leads its clause.
        { "You may cast spells from your graveyard this turn.",
          "このターン、 あなたはあなたの墓地にある呪文を唱えてもよい。" },
        // A duration cut off before a target comes after the declaration.
        { "Until end of turn, target creature gets +2/+0 and gains haste.",
          "クリーチャー1体を対象(※1)とする。 ターン終了時まで、 それ(※1)は+2/+0の修整を受けるとともに速攻を得る。" },
        // The printed dash; "this turn" that belongs to a verb of its own (attacked this turn) stays with it.
        { "Raid — When this creature enters, if you attacked this turn, create a 1/1 red Goblin creature token.",
          "強襲 ― このクリーチャーが戦場に出たとき、 あなたがこのターン攻撃した場合、 赤の1/1のゴブリン・クリーチャー・トークンを1体生成する。" },
        // A keyword's cost after its dash is joined as printed too.
        { "Flashback—{2}{R}, Pay 3 life.",
          "フラッシュバック ― {2}{R},3点のライフを支払う。" },
        // The modal frame ends its sentence and the modes take the printed bullet.
        { "Choose one —\n• Destroy target artifact.\n• Target player discards two cards.",
          "以下から1つを選ぶ。\n・アーティファクト1つを対象(※1)とする。 それ(※1)を破壊する。\n・プレイヤー1人を対象(※2)とする。 そのプレイヤー(※2)はカードを2枚捨てる。" },
        // What a number is stands in a sentence of its own.
        { "Look at the top X cards of your library, where X is the number of lands you control. Put one of them into your hand and the rest on the bottom of your library in any order.",
          "あなたのライブラリーの一番上からカードをX枚見る。 Xはあなたがコントロールしている土地の数に等しい。 そのうち1枚をあなたの手札に加え、 残りをあなたのライブラリーの一番下に望む順番で置く。" },
        // An "up to" count after its noun, target or not.
        { "Untap up to two target lands.",
          "土地最大2つを対象(※1)とする。 それら(※1)をアンタップする。" },
        // A reminder keeps its printed order; its cost is joined as printed.
        { "Cycling {2} ({2}, Discard this card: Draw a card.)",
          "サイクリング{2}({2},このカードを捨てる: カードを1枚引く。 )" },
        // Two actions joined by "and" chain, each with its subject.
        { "Each opponent loses 2 life and you gain 2 life.",
          "各対戦相手はそれぞれ2点のライフを失い、 あなたは2点のライフを得る。" },
        // A shuffle into a library ends its sentence before the next action.
        { "Shuffle your hand into your library, then draw four cards.",
          "あなたの手札をあなたのライブラリーに加えて切り直す。 その後、 カードを4枚引く。" },
        // A noun with a "not" before it is counted after it as well.
        { "Target opponent reveals their hand. You choose a nonland card from it. That player discards that card.",
          "対戦相手1人を対象(※1)とする。 そのプレイヤー(※1)は自分の手札を公開する。 あなたはそれにある土地でないカードを1つ選ぶ。 そのプレイヤーはそのカードを捨てる。" },
        // A count before a noun that has something of its own (対戦相手1人の手札).
        { "Whenever you cast a spell, look at an opponent's hand.",
          "あなたが呪文を唱えるたび、 対戦相手1人の手札を見る。" },
        // The rewrites that read a subject's は read it without its comma too: the exception by the verb, a cost after its ability.
        { "Activated abilities of artifacts your opponents control can't be activated unless they're mana abilities.",
          "あなたの対戦相手がコントロールしているアーティファクトの起動型能力はそれがマナ能力でない限り起動できない。" },
        { "This ability costs {1} less to activate for each legendary creature you control.",
          "この能力を起動するためのコストはあなたがコントロールしている伝説のクリーチャー1体につき{1}少なくなる。" },
        // A target keeps its sentence of its own, as the current printed cards declare it.
        { "Destroy target creature. Its controller loses 2 life.",
          "クリーチャー1体を対象(※1)とする。 それ(※1)を破壊する。 それのコントローラーは2点のライフを失う。" },
    };

    private static string Plain(string card, TranslationStyle style)
    {
        string plain = DisplayMarkup.StripTags(TranslationEngine.TranslateSingleCard(card, false, style));
        return string.Join("\n", plain.Split("\r\n\r\n").Select(p => p.TrimEnd()).Where(p => p.Length > 0));
    }

    [Theory]
    [MemberData(nameof(Cards))]
    public void Cards_take_the_printed_word_order(string card, string expected)
        => Assert.Equal(expected, Plain(card, TranslationStyle.Official));

    [Theory]
    [MemberData(nameof(Cards))]
    public void The_house_style_is_the_default_and_the_same_through_the_style_door(string card, string _)
    {
        Assert.Equal(TranslationEngine.TranslateSingleCard(card, false), TranslationEngine.TranslateSingleCard(card, false, TranslationStyle.House));
        Assert.Equal(TranslationEngine.TranslateSingleCard(card, true), new TranslationContext().TranslateSingleCard(card, true));
    }

    [Fact]
    public void The_style_changes_the_form_not_what_is_translated()
    {
        // The same targets noted and the same English left over, card for card.
        var notes = new System.Text.RegularExpressions.Regex(@"[（(]※\d+[）)]");
        var latin = new System.Text.RegularExpressions.Regex(@"[A-Za-z]{2,}");
        foreach (var card in Corpus.TestFixtureTexts.All().Where(t => t.Length < 2000))
        {
            string house = Plain(card, TranslationStyle.House), official = Plain(card, TranslationStyle.Official);
            Assert.True(notes.Matches(house).Count == notes.Matches(official).Count, card + "\n" + house + "\n" + official);
            Assert.True(latin.Matches(house).Count == latin.Matches(official).Count, card + "\n" + house + "\n" + official);
        }
    }

    [Theory]
    [InlineData("を捨てる", "を捨ててもよい", "を捨て")]
    [InlineData("を引く", "を引いてもよい", "を引き")]
    [InlineData("を失う", "を失ってもよい", "を失い")]
    [InlineData("を戻す", "を戻してもよい", "を戻し")]
    [InlineData("を破壊する", "を破壊してもよい", "を破壊し")]
    [InlineData("戻る", "戻ってもよい", "戻り")]
    [InlineData("を選ぶ", "を選んでもよい", "を選び")]
    [InlineData("を持つ", "を持ってもよい", "を持ち")]
    [InlineData("を加える", "を加えてもよい", "を加え")]
    [InlineData("を生け贄に捧げる", "を生け贄に捧げてもよい", "を生け贄に捧げ")]
    // A verb of one kanji and る joins in its te-form.
    [InlineData("を見る", "を見てもよい", "を見て")]
    [InlineData("を得る", "を得てもよい", "を得て")]
    // Without a "may" rendering to tell the kind of verb by, or when the two disagree: none.
    [InlineData("を引く", "", null)]
    [InlineData("を引く", "を捨ててもよい", null)]
    public void A_verb_joins_in_the_form_its_renderings_give(string plain, string may, string? expected)
        => Assert.Equal(expected, TranslationEngine.JoiningForm(new Dictionary.Verb("x", plain, may, "", "", "")));

    [Fact]
    public void A_verb_entry_may_give_its_joining_form_or_say_it_has_none()
    {
        Assert.Equal("を持ち", TranslationEngine.JoiningForm(new Dictionary.Verb("x", "を持つ", "ことを選んでもよい", "", "", "", "を持ち")));
        Assert.Null(TranslationEngine.JoiningForm(new Dictionary.Verb("x", "を追放する", "を追放してもよい", "", "", "", Dictionary.Verb.NO_JOINING)));
    }
}
