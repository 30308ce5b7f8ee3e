/*
 * Pins the default rendering of complete cards, from raw English to the text a reader sees. A row
 * of the table goes through the one-call card translation with no style named, which gives the
 * house form, then loses its display tags and has its paragraphs joined again before the exact
 * comparison. Rows do not depend on one another: target numbers start again at ※1 with each card.
 * Some of the same English cards appear in the tests of the official style with another expected
 * text, for instance with は where this form has は、, so a change meant for one style can be checked
 * against the other.
 */
using CardTranslator.Engine;

namespace CardTranslator.Engine.Tests;

/// <summary>
/// Whole invented cards in the wording of real cards, each construction of the printed Japanese
/// texts at least once, with the translation they must get exactly (without mark-up; one line per
/// paragraph). A change of rendering shows here which cards it moved.
/// </summary>
public class PrintedWordingTests
{
    /// <summary>
    /// A row holds the card and its full translation, with \n between card lines on the left and
    /// between paragraphs on the right. Target numbers run through the whole card: in the "choose
    /// up to one" row the artifact of the first mode is ※1 and the creature of the second is ※2. A
    /// target is declared in a sentence of its own before anything else, so "Target creature gets
    /// +2/+2 and gains trample until end of turn" becomes the declaration, then the duration, then
    /// それ(※1) with both effects. Card names stay in English inside 《 》 with a space on either side.
    /// </summary>
    public static TheoryData<string, string> Cards => new()
    {
        // Reminder texts as the printed cards word them, the clean-ups' joins kept apart (のに十分, すでに, 1種類).
        { "Flying (This creature can't be blocked except by creatures with flying or reach.)",
          "飛行(このクリーチャーは飛行や到達を持たないクリーチャーによってはブロックされない。 )" },
        { "Menace (This creature can't be blocked except by two or more creatures.)\nDeathtouch (Any amount of damage this deals to a creature is enough to destroy it.)",
          "威迫(このクリーチャーは2体以上のクリーチャーによってしかブロックされない。 )\n接死(これがクリーチャーに与えるダメージは、 1点であってもそのクリーチャーを破壊するのに十分である。 )" },
        { "Trample (This creature can deal excess combat damage to the player or planeswalker it's attacking.)",
          "トランプル(このクリーチャーは余剰の戦闘ダメージを、 それが攻撃しているプレイヤーやプレインズウォーカーに与えることができる。 )" },
        { "Kicker {2}{G} (You may pay an additional {2}{G} as you cast this spell.)\nWhen this creature enters, if it was kicked, destroy target noncreature permanent.",
          "キッカー{2}{G}(あなたはこの呪文を唱えるに際し、 追加で{2}{G}を支払ってもよい。 )\nこのクリーチャーが戦場に出たとき、 それがキッカーされていた場合、 クリーチャーでないパーマネント1つを対象(※1)とする。 それ(※1)を破壊する。" },
        { "Proliferate. (Choose any number of permanents and/or players, then give each another counter of each kind already there.)",
          "増殖を行う。 (望む数のパーマネントやプレイヤーを選び、 その後すでにそこにあるカウンター1種類につき、 そのカウンターをもう1個与える。 )" },
        { "Flashback {3}{R} (You may cast this card from your graveyard for its flashback cost. Then exile it.)",
          "フラッシュバック{3}{R}(あなたはあなたの墓地にあるこのカードを、 そのフラッシュバック・コストで唱えてもよい。 その後、 これを追放する。 )" },
        { "Morph {4}{U} (You may cast this card face down as a 2/2 creature for {3}. Turn it face up any time for its morph cost.)",
          "変異{4}{U}(あなたはこのカードを、 {3}で2/2クリーチャーとして裏向きに唱えてもよい。 これの変異コストで、 これをいつでも表向きにしてもよい。 )" },
        { "Suspend 4—{1}{R} (Rather than cast this card from your hand, you may pay {1}{R} and exile it with four time counters on it. At the beginning of your upkeep, remove a time counter. When the last is removed, cast it without paying its mana cost.)",
          "待機4──{1}{R}(このカードをあなたの手札から唱えるのではなく、 {1}{R}を支払うとともにそれを時間カウンターが4個置かれた状態で追放する。 あなたのアップキープの開始時に、 時間カウンターを1個取り除く。 最後の1個を取り除いたとき、 それをそのマナ・コストを支払うことなく唱える。 )" },
        { "Scry 2. (To scry 2, look at the top two cards of your library, then put any number of them on the bottom and the rest on top in any order.)",
          "占術2を行う。 (占術2を行うとは、 あなたのライブラリーの一番上からカードを2枚見て、 そのうちの望む枚数をあなたのライブラリーの一番下に、 残りをあなたのライブラリーの一番上に望む順番で置くことである。 )" },
        { "Create a Treasure token. (It's an artifact with \"{T}, Sacrifice this artifact: Add one mana of any color.\")",
          "1つの宝物トークンを生成する。 (それは、  「{T}、 このアーティファクトを生け贄に捧げる: 好きな色1色のマナ1点を加える。 」 を持つアーティファクトである。 )" },
        { "Cycling {2} ({2}, Discard this card: Draw a card.)",
          "サイクリング{2}({2}、 このカードを捨てる: 1枚のカードを引く。 )" },
        { "Crew 2 (Tap any number of creatures you control with total power 2 or more: This Vehicle becomes an artifact creature until end of turn.)",
          "搭乗2(あなたがコントロールしている望む数のクリーチャーを、 パワーの合計が2以上になるように選んでタップする: ターン終了時まで、 この機体は、 アーティファクト・クリーチャーになる。 )" },
        { "Ninjutsu {1}{B} ({1}{B}, Return an unblocked attacker you control to hand: Put this card onto the battlefield from your hand tapped and attacking.)",
          "忍術{1}{B}({1}{B}、 あなたがコントロールしていてブロックされていない攻撃クリーチャー1体を手札に戻す: あなたの手札からこのカードをタップ状態で攻撃している状態で戦場に出す。 )" },
        { "Toxic 1 (Players dealt combat damage by this creature also get a poison counter.)",
          "毒性1(このクリーチャーから戦闘ダメージを受けたプレイヤーは、 さらに毒カウンター1個を得る。 )" },
        { "Ward {1} (Whenever this creature becomes the target of a spell or ability an opponent controls, counter it unless that player pays {1}.)",
          "護法{1}(このクリーチャーが、 対戦相手がコントロールする呪文や能力の対象になるたび、 そのプレイヤーが{1}を支払わないかぎり、 その呪文や能力を打ち消す。 )" },
        // Card names: possessive, holding a rules word; a lower-case word after "player" is no name.
        { "Koral's Lantern deals 2 damage to any target.",
          "クリーチャー1体かプレインズウォーカー1体かプレイヤー1人を対象(※1)とする。  《Koral's Lantern》 は、 それ(※1)に2点のダメージを与える。" },
        { "Ashen Hand of the Vale deals 3 damage to target creature.",
          "クリーチャー1体を対象(※1)とする。  《Ashen Hand of the Vale》 は、 それ(※1)に3点のダメージを与える。" },
        { "Clash with an opponent. (Each clashing player reveals the top card of their library, then puts that card on the top or bottom. A player wins if their card had a higher mana value.)",
          "1人の対戦相手と激突を行う。 (激突を行う各プレイヤーは、 自分のライブラリーの一番上のカードを公開し、 そのカードを一番上か一番下に置く。 自分のカードのマナ総量の方が大きいプレイヤーが勝つ。 )" },
        // Terms: でない, 各 … それぞれ, にある, なら and そうしたなら, 場合 inside a triggered ability, か, 点数の.
        { "Counter target noncreature spell.",
          "クリーチャーでない呪文1つを対象(※1)とする。 それ(※1)を打ち消す。" },
        { "Each player discards a card.",
          "各プレイヤーはそれぞれ、 1枚のカードを捨てる。" },
        { "Quillfeather Imp deals 1 damage to each creature and each player.",
          " 《Quillfeather Imp》 は、 各クリーチャーと各プレイヤーにそれぞれ1点のダメージを与える。" },
        { "Return all cards in your graveyard to your hand.",
          "あなたの墓地にあるすべてのカードをあなたの手札に戻す。" },
        { "When this creature enters, you may discard a card. If you do, draw two cards.",
          "このクリーチャーが戦場に出たとき、 あなたは、 1枚のカードを捨ててもよい。 そうしたなら、 2枚のカードを引く。" },
        { "Whenever this creature attacks, if you control three or more artifacts, draw a card.",
          "このクリーチャーが攻撃するたび、 3つ以上のアーティファクトをあなたがコントロールしている場合、 1枚のカードを引く。" },
        { "{T}: Add {R} or {G}.",
          "{T}: {R}か{G}を加える。" },
        { "Quillfeather Imp deals damage equal to its power to target creature.",
          "クリーチャー1体を対象(※1)とする。  《Quillfeather Imp》 は、 それ(※1)にそれのパワーに等しい点数のダメージを与える。" },
        // The object before the place it goes; a search names the library first; a token's colour before its size.
        { "Search your library for a basic land card, put it onto the battlefield tapped, then shuffle.",
          "あなたのライブラリーから1枚の基本土地・カードを探す、 それをタップ状態で戦場に出す、 その後、 ライブラリーを切り直す。" },
        { "When this creature dies, create a 1/1 white Spirit creature token with flying.",
          "このクリーチャーが死亡したとき、 飛行を持つ白の1/1のスピリット・クリーチャー・トークン1体を生成する。" },
        { "Create a 2/2 black and green Plant creature token.",
          "黒であり緑である2/2の植物クリーチャー・トークン1体を生成する。" },
        { "Destroy target creature an opponent controls.",
          "対戦相手がコントロールしているクリーチャー1体を対象(※1)とする。 それ(※1)を破壊する。" },
        { "Return target creature to its owner's hand.",
          "クリーチャー1体を対象(※1)とする。 それ(※1)をオーナーの手札に戻す。" },
        { "Return target creature card from your graveyard to the battlefield under your control.",
          "あなたの墓地にあるクリーチャー・カード1枚を対象(※1)とする。 それ(※1)をあなたのコントロール下で戦場に戻す。" },
        { "Look at the top four cards of your library. Put one of them into your hand and the rest on the bottom of your library in a random order.",
          "あなたのライブラリーの一番上から4枚のカードを見る。 そのうち1枚をあなたの手札に加え、 残りをあなたのライブラリーの一番下に無作為の順番で置く。" },
        { "Look at the top two cards of your library. Put one of them into your hand and the rest into your graveyard.",
          "あなたのライブラリーの一番上から2枚のカードを見る。 そのうち1枚をあなたの手札に、 残りをあなたの墓地に置く。" },
        { "Creatures you control get +1/+1 and have vigilance.",
          "あなたがコントロールしているクリーチャーは、 +1/+1の修整を受けるとともに警戒を持つ。" },
        // Constructions: one action of two verbs, restrictions of abilities and mana, what a thing is, spells named in full, blocking, counters on and from a permanent.
        { "{2}: Draw a card. Activate only once each turn.",
          "{2}: 1枚のカードを引く。 この能力は毎ターン1回しか起動できない。" },
        { "{T}: Add {C}{C}. Spend this mana only to cast artifact spells.",
          "{T}: {C}{C}を加える。 このマナは、 アーティファクト呪文を唱えるためにのみ支払える。" },
        { "{1}: Quillfeather Quarry becomes a 3/3 Elemental creature until end of turn. It's still a land.",
          "{1}: ターン終了時まで、  《Quillfeather Quarry》 は、 3/3のエレメンタル・クリーチャーになる。 それは土地でもある。" },
        { "Instant and sorcery spells you control have deathtouch.",
          "あなたがコントロールしているインスタント呪文とソーサリー呪文は、 接死を持つ。" },
        { "This creature can't be blocked by creatures with power 2 or less.",
          "このクリーチャーは、 パワーが2以下のクリーチャーによってはブロックされない。" },
        { "At the beginning of your upkeep, put a time counter on Quillfeather Clock. Then draw a card for each time counter on Quillfeather Clock.",
          "あなたのアップキープの開始時に、  《Quillfeather Clock》 の上に時間カウンター1個を置く。 その後、  《Quillfeather Clock》 の上に置かれている時間カウンター1個につき1枚のカードを引く。" },
        { "{2}, Remove a +1/+1 counter from this creature: Draw a card.",
          "{2}、 このクリーチャーから+1/+1カウンター1個を取り除く: 1枚のカードを引く。" },
        // Targets of two and three kinds, each counted; that many tokens; day and night; casting without paying; costs; new targets; what each player does.
        { "Destroy target creature or planeswalker.",
          "クリーチャー1体かプレインズウォーカー1体を対象(※1)とする。 それ(※1)を破壊する。" },
        { "Exile target artifact, enchantment, or land.",
          "アーティファクト1つかエンチャント1つか土地1つを対象(※1)とする。 それ(※1)を追放する。" },
        { "Quillfeather Imp deals 4 damage to target player or planeswalker.",
          "プレイヤー1人かプレインズウォーカー1体を対象(※1)とする。  《Quillfeather Imp》 は、 それ(※1)に4点のダメージを与える。" },
        { "Whenever this creature deals combat damage to a player, create that many 1/1 red Goblin creature tokens.",
          "このクリーチャーが1人のプレイヤーに戦闘ダメージを与えるたび、 それに等しい数の赤の1/1のゴブリン・クリーチャー・トークンを生成する。" },
        { "If it's neither day nor night, it becomes night.",
          "昼でも夜でもないなら、 夜になる。" },
        { "You may cast spells from your hand without paying their mana costs.",
          "あなたは、 あなたの手札から呪文をそのマナ・コストを支払うことなく唱えてもよい。" },
        { "This spell costs {1} less to cast for each creature you control.",
          "この呪文を唱えるためのコストは、 あなたがコントロールしているクリーチャー1体につき{1}少なくなる。" },
        { "You may choose new targets for target spell.",
          "呪文1つを対象(※1)とする。 あなたは、 それ(※1)の新しい対象を選んでもよい。" },
        { "Each opponent loses 2 life.",
          "各対戦相手はそれぞれ、 2点のライフを失う。" },
        // This spell for its own name, the spells of each turn, each player's upkeep, a modal frame with a limit, shuffling and putting into a library, a joined duration.
        { "As an additional cost to cast Quillfeather Rite, sacrifice a creature.",
          "この呪文を唱えるための追加コストとして、 1体のクリーチャーを生け贄に捧げる。" },
        { "Whenever you cast your second spell each turn, draw a card.",
          "あなたが各ターンのあなたの2つ目の呪文を唱えるたび、 1枚のカードを引く。" },
        { "At the beginning of each upkeep, each player loses 1 life.",
          "各プレイヤーのアップキープの開始時に、 各プレイヤーはそれぞれ、 1点のライフを失う。" },
        { "When this creature enters, choose up to one —\n• Destroy target artifact.\n• Return target creature to its owner's hand.",
          "このクリーチャーが戦場に出たとき、 以下から最大1つを選ぶ──\n•アーティファクト1つを対象(※1)とする。 それ(※1)を破壊する。\n•クリーチャー1体を対象(※2)とする。 それ(※2)をオーナーの手札に戻す。" },
        { "Shuffle your graveyard into your library.",
          "あなたの墓地をあなたのライブラリーに加えて切り直す。" },
        { "Put target card from a graveyard on the bottom of its owner's library.",
          "墓地にあるカード1枚を対象(※1)とする。 それ(※1)をオーナーのライブラリーの一番下に置く。" },
        { "Target creature gets +2/+2 and gains trample until end of turn.",
          "クリーチャー1体を対象(※1)とする。 ターン終了時まで、 それ(※1)は、 +2/+2の修整を受けるとともにトランプルを得る。" },
        // Mana abilities excepted, this game, a spell cast without a count, the top card, up to N targets, this turn before a word.
        { "Activated abilities of artifacts your opponents control can't be activated unless they're mana abilities.",
          "あなたの対戦相手がコントロールしているアーティファクトの起動型能力は、 それがマナ能力でない限り起動できない。" },
        { "At the beginning of your upkeep, if you have no cards in hand, you lose the game.",
          "あなたのアップキープの開始時に、 あなたが手札にあるカードを持たない場合、 あなたは、 このゲームに敗北する。" },
        { "Whenever you cast a noncreature spell, look at the card on top of your library.",
          "あなたがクリーチャーでない呪文を唱えるたび、 あなたのライブラリーの一番上のカードを見る。" },
        { "Return up to two target creature cards from your graveyard to your hand.",
          "最大2つのあなたの墓地にあるクリーチャー・カードを対象(※1)とする。 それら(※1)をあなたの手札に戻す。" },
        { "At the beginning of your end step, if you gained life this turn, put a +1/+1 counter on each creature you control.",
          "あなたの終了ステップの開始時に、 あなたがこのターンにライフを得た場合、 あなたがコントロールしている各クリーチャーの上に+1/+1カウンター1個を置く。" },
    };

    /// <summary>
    /// One test case per row, so a change of rendering reports each card it moves instead of
    /// stopping at the first. When a new wording is intended, go through the failing rows one at a
    /// time: a dictionary entry or clean-up is often shared by several constructions, and a row
    /// that fails without being related to the change shows a side effect. These rows cover the
    /// house form only; that naming the house style gives the same text as naming none is checked
    /// with the official-style tests.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cards))]
    public void Cards_read_as_the_printed_cards_word_them(string card, string expected)
    {
        // Tags have to go before the comparison because target marks and reminders carry colour
        // and size mark-up. A target mark, for example, is それ＜※1＞ inside the engine, becomes
        // それ<color=#444><size=24>(※1)</size></color> in the output and それ(※1) here. The expected
        // texts therefore contain ordinary parentheses where the paragraph step produces ＜ and ＞.
        // The mark-up itself is not checked by this test; a change of colour or size passes as
        // long as the tags can still be stripped.
        string plain = DisplayMarkup.StripTags(TranslationEngine.TranslateSingleCard(card, false));
        // The engine ends each line with two line breaks, the last one included, so splitting
        // leaves an empty piece at the end, which the filter removes. Only trailing white space is
        // trimmed. Leading spaces count, which is why an expected paragraph that opens with a card
        // name starts with a space, as in " 《Quillfeather Imp》 は、". A card of two lines, such as
        // the Menace and Deathtouch row, must come out as two pieces; if a line were translated to
        // nothing its piece would vanish and the joined text would no longer match.
        var paragraphs = plain.Split("\r\n\r\n").Select(p => p.TrimEnd()).Where(p => p.Length > 0);
        // The comparison is exact to the character, so spaces after 、 and 。 and the width of
        // punctuation matter when a row is written. The final text differs here from what single
        // steps give: the paragraph step sets off a cost with a full-width colon, "{T}：", while
        // the finished card reads "{T}: " with a plain colon and a space. New expected texts
        // therefore have to follow the output of the whole pipeline and cannot be pieced together
        // from the results of the paragraph tests.
        Assert.Equal(expected, string.Join("\n", paragraphs));
    }
}
