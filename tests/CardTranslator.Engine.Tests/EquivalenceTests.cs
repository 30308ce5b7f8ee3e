using CardTranslator.Engine;
using CardTranslator.Engine.Tests.Corpus;

namespace CardTranslator.Engine.Tests;

/// <summary>
/// The engine's shortcuts must not change a single character: every card of a corpus of its own
/// is translated by the reference form (every pattern as written) and by the fast form, in both
/// styles, and no line may reach a limit, so that both forms ran in full.
/// </summary>
public class EquivalenceTests
{
    private const int GENERATED_CARDS = 2000;

    private static List<string> Differences(IReadOnlyList<string> cards, bool showSource, TranslationStyle style)
        => CorpusRun.Problems(cards, card =>
        {
            var outcome = CorpusRun.Translate(card, showSource, style);
            var problems = new List<string>();
            if (!string.Equals(outcome.Reference, outcome.Fast, StringComparison.Ordinal))
                problems.Add($"{card.Replace("\n", "\\n")}\n  reference: {outcome.Reference}\n  fast:      {outcome.Fast}");
            if (outcome.ReachedLimit) problems.Add($"{card.Replace("\n", "\\n")}\n  reached a limit");
            return problems;
        });

    [Theory]
    [Trait("Category", "Slow")]
    [InlineData(TranslationStyle.House)]
    [InlineData(TranslationStyle.Official)]
    public void Generated_cards_translate_alike_with_and_without_shortcuts(TranslationStyle style)
    {
        var generator = new CardGenerator(seed: 1);
        var cards = Enumerable.Range(0, GENERATED_CARDS).Select(_ => generator.Card()).ToList();
        var differences = Differences(cards, showSource: false, style);
        Assert.True(differences.Count == 0, $"{differences.Count} problems in {cards.Count} cards:\n" + string.Join("\n", differences.Take(5)));
    }

    [Theory]
    [InlineData(false, TranslationStyle.House)]
    [InlineData(true, TranslationStyle.House)]
    [InlineData(false, TranslationStyle.Official)]
    [InlineData(true, TranslationStyle.Official)]
    public void The_test_fixtures_translate_alike_with_and_without_shortcuts(bool showSource, TranslationStyle style)
    {
        var fixtures = TestFixtureTexts.All().Where(t => t.Length < 2000).ToList();
        Assert.True(fixtures.Count > 100);
        var differences = Differences(fixtures, showSource, style);
        Assert.True(differences.Count == 0, string.Join("\n", differences.Take(5)));
    }
}
