using System.Text.RegularExpressions;
using CardTranslator.Engine;

namespace CardTranslator.Engine.Tests;

/// <summary>
/// Whole cards in the wording real cards use, checked for the official Japanese terms and the
/// structure that matter. The card texts are invented; only their wording follows real cards.
/// </summary>
public class TranslationQualityTests
{
    // The translation as a reader sees it, without mark-up, line ends or spaces.
    private static string Translate(string card)
        => Regex.Replace(DisplayMarkup.StripTags(TranslationEngine.TranslateSingleCard(card, false)), @"\s+", "");

    private static void AssertHolds(string card, string[] present, string[] absent)
    {
        string japanese = Translate(card);
        foreach (var term in present) Assert.True(japanese.Contains(term), $"\"{term}\" missing from {japanese}");
        foreach (var term in absent) Assert.False(japanese.Contains(term), $"\"{term}\" unexpected in {japanese}");
    }

    // The own list's line rewrites as the driver runs them, with card-name detection left out.
    private static string Rewrite(string line)
        => TranslationEngine.RewriteCurrentWording(new(), 
            TranslationEngine.RewriteCurrentWording(new(), line, Dictionary.Rewrite.BEFORE_CARD_NAMES), Dictionary.Rewrite.BEFORE_TRANSLATION);

    [Theory]
    // Current wording: the bare "enters", with and without what follows it.
    [InlineData("When this creature enters, draw a card.", "When this creature enters the battlefield, draw a card.")]
    [InlineData("Moonlit Quarry enters tapped.", "Moonlit Quarry enters the battlefield tapped.")]
    [InlineData("Whenever another creature enters under your control, you gain 1 life.",
        "Whenever another creature enters the battlefield under your control, you gain 1 life.")]
    [InlineData("Creatures entering this turn", "Creatures entering the battlefield this turn")]
    // Mana value is rendered with the modern Japanese term, so the older name is brought to it.
    [InlineData("Destroy target creature with converted mana cost 2 or less.", "Destroy target creature with mana value 2 or less.")]
    [InlineData("cards with different mana values", "cards with different mana value")]
    // Older wording of tokens, mana and hands, as printed on older cards.
    [InlineData("Put a 2/2 black Zombie creature token onto the battlefield.", "create a 2/2 black Zombie creature token.")]
    [InlineData("it puts two 1/1 green Saproling creature tokens with haste onto the battlefield",
        "it creates two 1/1 green Saproling creature tokens with haste")]
    [InlineData("{T}: Add {G} to your mana pool.", "{T}: Add {G}.")]
    [InlineData("{T}: Add {R} or {W} to your mana pool.", "{T}: Add {R} or {W}.")]
    [InlineData("{T}: Add {1} to your mana pool.", "{T}: Add {C}.")]
    [InlineData("{T}: Add {2}.", "{T}: Add {C}{C}.")]
    [InlineData("{T}: Add {2}{G}.", "{T}: Add {C}{C}{G}.")]
    [InlineData("Reveal the top card of your library and put that card into your hand.",
        "Reveal the top card of your library and add that card to your hand.")]
    [InlineData("Put one of them into your hand and exile the others.", "add one of those cards to your hand and exile the others.")]
    // Older targets and loyalty labels, as the current text of those cards has them.
    [InlineData("It deals 2 damage to target creature or player.", "It deals 2 damage to any target.")]
    [InlineData("It deals 2 damage to another target creature or player.", "It deals 2 damage to any other target.")]
    [InlineData("divided as you choose among one or two target creatures and/or players", "divided as you choose among one or two targets")]
    [InlineData("It deals 3 damage to target player.", "It deals 3 damage to target player or planeswalker.")]
    [InlineData("[+1] Draw a card.", "[+1]: Draw a card.")]
    [InlineData("[\u22122] Exile target creature.", "[\u22122]: Exile target creature.")]
    // "controls" after a player word would otherwise be taken for a card name.
    [InlineData("If a creature an opponent controls would die", "If a creature an opponent control would die")]
    [InlineData("target creature that player controls to its owner's hand", "target creature that player control to its owner's hand")]
    public void Current_wording_is_rewritten_into_the_wording_the_lists_know(string text, string expected)
        => Assert.Equal(expected, Rewrite(text));

    [Theory]
    [InlineData("When this creature enters the battlefield, draw a card.")]
    [InlineData("Whenever a creature enters or leaves the battlefield, scry 1.")]
    [InlineData("Destroy target creature with mana value 2 or less.")]
    [InlineData("Put a +1/+1 counter on target creature.")]
    [InlineData("Put target creature card from a graveyard onto the battlefield under your control.")]
    [InlineData("Put one of them into your hand and the rest into your graveyard.")]
    [InlineData("Return all creatures to their owners' hands.")]
    [InlineData("Add {G}{G}.")]
    [InlineData("{1}, {T}: Add {C}.")]
    [InlineData("Target creature or planeswalker gets -2/-2 until end of turn.")]
    [InlineData("[-2]: Exile target creature.")]
    [InlineData("Target player draws two cards.")]
    [InlineData("It deals 3 damage to target player or planeswalker.")]
    // Current cards that say "target opponent" mean only an opponent.
    [InlineData("It deals 1 damage to target opponent.")]
    [InlineData("deals X damage to target opponent and you gain X life")]
    // "his or her" reaches the idioms that know it.
    [InlineData("Target player reveals his or her hand.")]
    [InlineData("Each player passes a card to his or her left.")]
    // Another verb "enter", and reminder text and card names, which no line rewrite touches.
    [InlineData("Enter the first room or advance to the next room.")]
    [InlineData("Venture into the dungeon. (Enter the first room or advance to the next room.)")]
    [InlineData("(When this creature enters, put a 1/1 Spirit creature token onto the battlefield.)")]
    [InlineData("Search your library for a card named 《Enter the Mana Pool》.")]
    [InlineData("Exile 《Ｅｎｔｅｒｓ ｔｈｅ Ｖｏｉｄ》.")]
    public void Text_already_in_the_lists_wording_is_left_alone(string text)
        => Assert.Equal(text, Rewrite(text));

    [Fact]
    public void A_line_rewrite_that_would_lose_a_protected_span_leaves_the_line_alone()
    {
        // The placeholder of a name is kept by every shipped rewrite; one that reorders text
        // around it is still safe, since spans come back in order or not at all.
        string line = "Put 《Quillfeather Owl》 into your hand (and exile 《Moonlit Quarry》).";
        Assert.Equal("add 《Quillfeather Owl》 to your hand (and exile 《Moonlit Quarry》).", Rewrite(line));
    }

    // Whole cards whose wording tripped the line rewrites: the spacing of pasted text, reminder
    // text, card names, current wording that means something else.
    public static TheoryData<string, string[], string[]> RewriteRegressions => new()
    {
        { "Ｗｈｅｎ　ｔｈｉｓ　ｃｒｅａｔｕｒｅ　ｅｎｔｅｒｓ　ｔｈｅ　ｂａｔｔｌｅｆｉｅｌｄ，　ｄｒａｗ　ａ　ｃａｒｄ．", ["このクリーチャーが戦場に出たとき"], ["戦場戦場"] },
        { "When this creature enters  the battlefield, draw a card.", ["このクリーチャーが戦場に出たとき"], ["戦場戦場"] },
        { "When this creature enters\tthe battlefield, draw a card.", ["このクリーチャーが戦場に出たとき"], ["戦場戦場"] },
        { "When this creature enters\u00A0the battlefield,\u00A0draw a card.", ["このクリーチャーが戦場に出たとき", "カードを引く"], ["戦場戦場", "battlefield"] },
        { "Venture into the dungeon. (Enter the first room or advance to the next room.)", [], ["戦場"] },
        { "Search your library for a card named Enter the Infinite.", ["《EntertheInfinite》"], ["戦場"] },
        { "Quillfeather Imp deals 1 damage to target opponent.", ["対戦相手1人を対象"], ["プレインズウォーカー"] },
        { "Look at the top two cards of your library. Put one of them into your hand and exile the others.", ["1枚をあなたの手札に加える"], ["うち1を"] },
        { "Each player passes a card to his or her left.", ["自分の左隣"], ["離れた", "そのプレイヤーが"] },
        { "Each player passes a card to their left.", ["自分の左隣"], ["それらの"] },
        { "Target player reveals his or her hand.", ["そのプレイヤー(※1)は、自分の手札を公開する"], ["《"] },
    };

    [Theory]
    [MemberData(nameof(RewriteRegressions))]
    public void Line_rewrites_keep_meaning_names_and_reminder_text(string card, string[] present, string[] absent)
        => AssertHolds(card, present, absent);

    public static TheoryData<string, string[], string[]> Cards => new()
    {
        // The bare "enters" still reaches the battlefield.
        { "When Quillfeather Owl enters, draw a card.", ["戦場に出たとき"], [] },
        { "Moonlit Quarry enters tapped.", ["タップ状態で戦場に出る"], [] },
        // Tokens are created, not put onto the battlefield.
        { "When Quillfeather Owl enters the battlefield, put a 1/1 white Spirit creature token with flying onto the battlefield.",
            ["飛行を持つ白の1/1のスピリット・クリーチャー・トークン1体を生成する"], ["戦場に飛行"] },
        // Mana abilities in the modern form, colourless mana as {C}.
        { "{T}: Add {W} to your mana pool.", ["{W}を加える"], ["マナ・プール"] },
        { "{T}: Add {2} to your mana pool.", ["{C}{C}を加える"], ["{2}"] },
        // A card put into a hand is added to it.
        { "Reveal the top card of your library and put that card into your hand.", ["そのカードをあなたの手札に加える"], ["置く"] },
        // Mana value has its modern name, whichever English name the card uses.
        { "Destroy target artifact with mana value 3 or less.", ["マナ総量が3以下のアーティファクト", "を破壊する"], ["点数で見た"] },
        { "Destroy target artifact with converted mana cost 3 or less.", ["マナ総量が3以下"], ["点数で見た"] },
        // A possessive of a player is that player's, and no verb before it is taken for a card name.
        { "Target opponent reveals his or her hand.", ["自分の手札を公開する"], ["《", "彼女"] },
        { "Target opponent shuffles their library.", ["自分のライブラリーを切り直す"], ["それらの"] },
        // Reminder text of additional costs: the condition comes first, the payment last.
        { "Kicker {1}{W} (You may pay an additional {1}{W} as you cast this spell.)",
            ["呪文を唱えるに際し、", "追加で{1}{W}を支払ってもよい"], ["唱えられた"] },
        // "This way" qualifies the action, not the noun before it.
        { "Search your library for a basic land card. If you search your library this way, shuffle it.",
            ["これによりあなたのライブラリーを探すなら"], ["ライブラリーこれにより"] },
        // Loyalty abilities and older targets in their current form.
        { "[+1] Quillfeather Mage deals 2 damage to target creature or player.",
            ["[+1]:", "クリーチャー1体かプレインズウォーカー1体かプレイヤー1人を対象"], ["または"] },
        { "Quillfeather Imp deals 2 damage to target player.", ["プレインズウォーカー", "それ(※1)に2点のダメージを与える"], [] },
        // A permanent a player controls keeps its controller, whatever word follows.
        { "If a creature an opponent controls would die, exile it instead.",
            ["対戦相手がコントロールしている1体のクリーチャーが死亡するなら"], ["《", "controls"] },
        { "Whenever this creature deals combat damage to a player, return target creature that player controls to its owner's hand.",
            ["そのプレイヤーがコントロールしているクリーチャー1体を対象"], ["《", "controls"] },
        // Deathtouch reminder, as printed: the damage is enough to destroy, and survives the clean-ups.
        { "Deathtouch (Any amount of damage this deals to a creature is enough to destroy it.)",
            ["これがクリーチャーに与えるダメージは、1点であってもそのクリーチャーを破壊するのに十分である"], ["ために", "するに十分"] },
        // A token that is a copy is counted once, as a token.
        { "Create a token that's a copy of target creature you control.", ["のコピーである1体のトークンを生成する"], ["コピー1"] },
        { "Copy target instant spell. You may choose new targets for the copy.", ["新しい対象を選んでもよい"], [] },
        { "Damage can't be prevented this turn.", ["軽減されない"], [] },
        // Proliferate reminder: the counters already there survive the final clean-up intact.
        { "Proliferate. (Choose any number of permanents and/or players, then give each another counter of each kind already there.)",
            ["増殖を行う", "すでにそこにあるカウンター1種類につき"], ["すにそこ", "個種類"] },
        { "Look at the top three cards of your library, then put them on the bottom of your library in any order.", ["望む順番で"], ["好きな"] },
    };

    [Theory]
    [MemberData(nameof(Cards))]
    public void Cards_use_the_official_terms(string card, string[] present, string[] absent)
        => AssertHolds(card, present, absent);

    // Faults of the lists themselves: a key that never matched, a specific form that its list
    // placed after a general one, a shorter key that caught a longer phrase.
    public static TheoryData<string, string[], string[]> ListMends => new()
    {
        // The singular of "state-based actions".
        { "Whenever a state-based action puts a creature into a graveyard, you gain 1 life.", ["状況起因処理"], ["state-based"] },
        // "for each time" is no "for each" and a time counter.
        { "All creatures get +1/+0 for each time counter on this artifact.", ["時間カウンター1個につき"], ["回数"] },
        { "Draw a card for each time you cast a spell this turn.", ["回数に等しい数だけ"], [] },
        // Two colours joined by "and" are one colour pair, not two actions.
        { "You may cast black and green spells this turn.", ["黒かつ緑の呪文を唱えてもよい"], ["may", "とともに"] },
        { "As long as your devotion to black and green is less than five, this isn't a creature.", ["黒と緑への信心"], ["かつ"] },
        // "only as a sorcery" after "as a" had rewritten its words.
        { "{2}: Draw a card. Activate only as a sorcery.", ["この能力はソーサリーとしてのみ起動できる"], ["のみを起動"] },
        { "Unearth {2}{B} ({2}{B}: Return this card from your graveyard to the battlefield. Unearth only as a sorcery.)",
            ["蘇生はソーサリーとしてのみ行う"], ["sorcery"] },
        // Specific forms that their list places after a general one.
        { "Each opponent who has cast a noncreature spell this turn loses 2 life.", ["呪文を唱えた各対戦相手は"], ["唱えていた"] },
        { "Copy target instant spell. You may choose new targets for the copy.", ["そのコピーの新しい対象を選んでもよい"], ["について"] },
        { "Put a +1/+1 counter on each of up to two target creatures.", ["それぞれについて"], [] },
        { "Look at the top three cards of your library, then put them back in any order.", ["それらを望む順番で戻す"], ["いずれかの順番"] },
        { "Put the rest on the bottom of your library in any order.", ["望む順番で"], ["いずれかの順番"] },
        // Forms after a general one that renders them the same: nothing is lost.
        { "Search your library for a card with that name.", ["その名前を持つ"], [] },
        { "Create a token that's a copy of target creature you control.", ["のコピーである1体のトークンを生成する"], [] },
        { "Each opponent loses 1 life. Repeat this process for that player.", ["そのプレイヤーについてこの処理を繰り返す"], [] },
        // A duration ends at the end of the turn: ターン終了時まで.
        { "Target creature gets +2/+2 until end of turn.", ["ターン終了時まで"], [] },
        // The frame of a modal ability.
        { "Choose one —\n• Destroy target artifact.\n• Draw a card.", ["以下から1つを選ぶ"], [] },
        { "Choose one or both —\n• Destroy target artifact.\n• Draw a card.", ["以下から1つまたは両方を選ぶ"], [] },
    };

    [Theory]
    [MemberData(nameof(ListMends))]
    public void Faults_of_the_lists_are_mended(string card, string[] present, string[] absent)
        => AssertHolds(card, present, absent);

    // Renderings that read wrong in rules text, each in the wording official texts use.
    public static TheoryData<string, string[], string[]> Renderings => new()
    {
        { "Retrace (You may cast this card from your graveyard by discarding a land card in addition to paying its other costs.)", ["回顧"], ["再録"] },
        // Players in older wording: そのプレイヤー, or 自分 for the player's own.
        { "Target player discards a card unless he or she pays 2 life. Then he loses 1 life.", ["そのプレイヤーは、1点のライフを失う"], ["彼"] },
        { "That player reveals his hand and shuffles it into his library.", ["自分の手札を公開する", "自分のライブラリー"], ["彼", "《"] },
        { "Quillfeather Imp deals 2 damage to that player and 2 damage to him or her.", ["そのプレイヤー"], ["彼"] },
        { "Clash with an opponent. (Each clashing player reveals the top card of their library, then puts that card on the top or bottom.)",
            ["激突を行うプレイヤー", "自分のライブラリー"], ["激突している", "それらのライブラリー"] },
        { "Enchanted creature has \"Whenever this creature attacks, it deals X damage to defending player, where X is the number of cards in their hand.\"",
            ["そのプレイヤーの手札"], ["自分の手札"] },
        { "When this creature is put into a graveyard from anywhere, draw a card.", ["いずこから墓地に置かれたとき"], [] },
        { "This creature attacks each combat if able.", ["可能なら"], ["できるなら"] },
        { "Exile all creatures except the token.", ["トークンを除いて"], ["ただし"] },
        // Counts and frequencies stand before the verb, not inside the object.
        { "Whenever you cast your second spell each turn, draw a card.", ["各ターンのあなたの2つ目の呪文を唱えるたび"], ["呪文毎ターン"] },
        { "Copy that card three times.", ["3回"], ["枚回"] },
        { "Quillfeather Owl deals 1 damage to target creature three times.", ["3回それ(※1)に1点のダメージを与える"], ["体回"] },
        // The words of a choice read as the choice quotes them.
        { "Each player votes for feather or quill. If feather gets more votes, draw a card. If quill gets more votes, discard a card.",
            ["「羽根」か「羽ペン」", "羽根がより多くの票", "羽ペンがより多くの票"], ["羽が", "羽根ペン"] },
        { "You have owned it since the game began.", ["それのオーナーである"], ["所有"] },
        { "Each opponent lets you draw a card.", ["許可する"], ["可能にする"] },
    };

    [Theory]
    [MemberData(nameof(Renderings))]
    public void Renderings_read_as_rules_text(string card, string[] present, string[] absent)
        => AssertHolds(card, present, absent);

    [Theory]
    [InlineData("Channel — {1}{G}, Discard this card: Draw a card.", "魂力")]
    [InlineData("Soulshift 4", "魂転移")]
    [InlineData("Outlast {1}{W}", "鍛錬")]
    [InlineData("This creature can't block as long as it's exerted.", "督励")]
    [InlineData("Spell mastery — If there are two or more instant and/or sorcery cards in your graveyard, draw a card.", "魔巧")]
    [InlineData("Champion a Goblin", "覇権")]
    [InlineData("{3}: Adapt 2.", "適応")]
    [InlineData("When this creature dies, amass 2.", "増員")]
    [InlineData("Fateseal 2.", "運命操作")]
    public void Keywords_have_their_official_names(string card, string name)
        => AssertHolds(card, [name], []);
}
