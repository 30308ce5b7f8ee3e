using CardTranslator.Engine;
using CardTranslator.Engine.Tests.Corpus;

namespace CardTranslator.Engine.Tests;

/// <summary>
/// The engine's limits count work, not time: a long paste comes back complete and the same,
/// however busy the machine is.
/// </summary>
[Collection(nameof(LoadTests))]
public class LoadTests
{
    private const int PASTE_LINES = 117;

    // Invented cards, one paragraph a line, as a user pastes a list of them into one text.
    private static string Paste()
    {
        var generator = new CardGenerator(seed: 117);
        var lines = new List<string>();
        while (lines.Count < PASTE_LINES) lines.AddRange(generator.Card(maxLines: 3).Split('\n'));
        return string.Join("\n", lines.Take(PASTE_LINES));
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void A_117_line_paste_is_translated_completely_and_alike_while_every_core_is_busy()
    {
        string paste = Paste();
        string quiet = TranslationEngine.TranslateSingleCard(paste, false);

        using var load = new BusyCores();
        for (int run = 1; run <= 3; run++)
        {
            foreach (bool fast in new[] { false, true })
            {
                var context = new TranslationContext(fast);
                string busy = context.TranslateSingleCard(paste, false);
                Assert.Equal(0, context.LinesCutShort);
                Assert.True(quiet == busy, $"run {run}, {(fast ? "fast" : "reference")} form: the translation differs from the one on a quiet machine");
            }
        }
    }

    [Theory]
    [InlineData(50)]
    [InlineData(58)]
    [InlineData(500)]
    [Trait("Category", "Slow")]
    public void A_repeated_phrase_comes_back_the_same_while_every_core_is_busy_in_both_forms(int times)
    {
        string text = string.Join(" ", Enumerable.Repeat("protection from", times));
        string quiet = TranslationEngine.TranslateSingleCard(text, false);

        using var load = new BusyCores();
        foreach (bool fast in new[] { true, false })
            Assert.True(quiet == new TranslationContext(fast).TranslateSingleCard(text, false),
                $"{times} times, {(fast ? "fast" : "reference")} form: the translation differs from the one on a quiet machine");
    }
}

/// <summary>The load test keeps every core busy, so it runs on its own, after the others.</summary>
[CollectionDefinition(nameof(LoadTests), DisableParallelization = true)]
public class LoadTestsRunAlone;
