namespace CardTranslator.App.Bench;

/// <summary>An invented long card for the screen benchmarks: every line is ordinary rules text.</summary>
internal static class LongCard
{
    private static readonly string[] Lines =
    [
        "Flying, vigilance",
        "When this creature enters, draw two cards, then discard a card.",
        "Whenever you cast an instant or sorcery spell, put a +1/+1 counter on target creature you control.",
        "At the beginning of your upkeep, you may pay {2}. If you do, create a 1/1 white Spirit creature token with flying.",
        "Other creatures you control get +1/+0 and have haste. (They can attack and {T} as soon as they come under your control.)",
        "{3}{U}, Sacrifice an artifact: Return target nonland permanent to its owner's hand. Activate only as a sorcery.",
        "Whenever another creature you control dies, each opponent loses 1 life and you gain 1 life.",
        "As long as you control five or more artifacts, this creature gets +2/+2 and has trample.",
        "Creatures your opponents control can't block this turn unless their controller pays {1} for each of them.",
        "When this creature dies, shuffle it into its owner's library, then scry 2.",
    ];

    /// <summary>The card's first <paramref name="lineCount"/> lines, the ten lines repeated as needed (ten are about 900 characters).</summary>
    public static string Of(int lineCount) =>
        string.Join("\n", Enumerable.Range(0, lineCount).Select(i => Lines[i % Lines.Length]));
}
