namespace CardTranslator.App.Translation;

/// <summary>
/// Invented cards that the translation worker translates at start, results unused, before the
/// user's first key: between them they use the wording most cards are made of (keywords and their
/// reminders, triggers, costs, targets, counters, tokens, conditions, modes), so the patterns that
/// the engine builds on first use are built then. Each card is short, so a translation the user
/// asks for meanwhile waits at most for one of them.
/// </summary>
public static class WarmUpCards
{
    public static readonly IReadOnlyList<string> All =
    [
        "Flying\nWhen this creature enters, draw a card.",
        "First strike, deathtouch, lifelink\nTrample (This creature can deal excess combat damage to the player or planeswalker it's attacking.)",
        "Reach, trample, hexproof, haste\nWard {2} (Whenever this creature becomes the target of a spell or ability an opponent controls, counter it unless that player pays {2}.)",
        "Whenever this creature attacks, it gets +2/+0 until end of turn.\nWhenever a creature you control deals combat damage to a player, you may draw a card.",
        "At the beginning of your end step, if you gained life this turn, create a 2/2 green Wolf creature token.",
        "{1}{B}, {T}, Sacrifice another creature: Target player discards two cards. Activate only during your turn.",
        "Destroy target creature with mana value 3 or less. Its controller loses 2 life.",
        "Exile target nonland permanent an opponent controls until this enchantment leaves the battlefield.",
        "Counter target spell unless its controller pays {3}.\nScry 1.",
        "This spell deals 4 damage to any target. If a creature dealt damage this way would die this turn, exile it instead.",
        "Search your library for a basic land card, put it onto the battlefield tapped, then shuffle.",
        "Return up to two target creature cards from your graveyard to your hand.\nMill three cards.",
        "Choose one —\n• Tap up to two target creatures. They don't untap during their controller's next untap step.\n• Each player sacrifices an artifact.",
        "Creatures you control with flying get +1/+1.\nAs long as it's your turn, this creature has indestructible.",
        "Put two +1/+1 counters on each creature you control. Those creatures can't be blocked this turn.",
        "+1: Look at the top three cards of your library. Put one of them into your hand and the rest on the bottom of your library in any order.\n−3: Gain control of target creature until end of turn. Untap it.",
        "This spell costs {1} less to cast for each instant and sorcery card in your graveyard.\nFlashback {4}{R} (You may cast this card from your graveyard for its flashback cost. Then exile it.)",
        "Enchant creature\nEnchanted creature gets -3/-3.\nWhen enchanted creature dies, return this card to its owner's hand.",
        "Equipped creature gets +2/+1 and has vigilance.\nEquip {2}",
        "Each opponent can't cast more than one spell each turn. Spells your opponents cast cost {1} more to cast.",
    ];
}
