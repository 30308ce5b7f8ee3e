using System.Diagnostics;
using CardTranslator.Engine;
using CardTranslator.Engine.Tests.Corpus;

namespace CardTranslator.Engine.Tests;

/// <summary>
/// Ten thousand random and mutated card texts (fixed seed): none may throw, none may hang, none
/// may reach a limit of the engine, and the reference and fast forms must agree on every one, in
/// both styles.
/// </summary>
public class FuzzTests
{
    // A hang detector, not a speed figure: the engine's own limits count work, not time, and are
    // checked below through ReachedLimit. Both forms of the longest input take a few seconds on a
    // quiet machine and over ten when many test runs share it, so only a minute means a hang.
    private static readonly TimeSpan MAX_TIME_PER_CARD = TimeSpan.FromSeconds(60);

    private static IEnumerable<(string kind, string text)> Inputs()
    {
        var generator = new CardGenerator(seed: 20261223);
        var random = new Random(7);
        for (int i = 0; i < 3000; i++) yield return ("mutated card", generator.Mutated(generator.Card(maxLines: 1)));
        for (int i = 0; i < 2500; i++) yield return ("word salad", generator.WordSalad(random.Next(1, 16)));
        for (int i = 0; i < 3000; i++) yield return ("noise", generator.Noise(random.Next(1, 60)));
        for (int i = 0; i < 1000; i++) yield return ("unbalanced", generator.Unbalanced());
        for (int i = 0; i < 470; i++) yield return ("huge numbers", generator.HugeNumbers());
        for (int i = 0; i < 30; i++) yield return ("long line", generator.WordSalad(random.Next(150, 250)));
    }

    [Theory]
    [Trait("Category", "Slow")]
    [InlineData(TranslationStyle.House)]
    [InlineData(TranslationStyle.Official)]
    public void Random_and_mutated_cards_never_fail_never_hang_and_translate_alike(TranslationStyle style)
    {
        var inputs = Inputs().ToList(); // made in order, so the same seed gives the same corpus
        Assert.True(inputs.Count >= 10_000);
        var problems = CorpusRun.Problems(inputs, input =>
        {
            var found = new List<string>();
            var watch = Stopwatch.StartNew();
            CorpusRun.Outcome outcome;
            try
            {
                outcome = CorpusRun.Translate(input.text, showSource: false, style);
            }
            catch (Exception e)
            {
                found.Add($"{input.kind}: {e.GetType().Name} for \"{Escape(input.text)}\": {e.Message}");
                return found;
            }
            if (watch.Elapsed > MAX_TIME_PER_CARD)
                found.Add($"{input.kind}: took {watch.Elapsed.TotalSeconds:F1} s for \"{Escape(input.text)}\"");
            if (!string.Equals(outcome.Reference, outcome.Fast, StringComparison.Ordinal))
                found.Add($"{input.kind}: the two forms differ for \"{Escape(input.text)}\"\n  reference: {Escape(outcome.Reference)}\n  fast:      {Escape(outcome.Fast)}");
            // Every input ran in full in both forms: none reached a limit that would cut one short.
            if (outcome.ReachedLimit) found.Add($"{input.kind}: reached a limit for \"{Escape(input.text)}\"");
            return found;
        });
        Assert.True(problems.Count == 0, $"{problems.Count} problems in {inputs.Count} inputs:\n" + string.Join("\n", problems.Take(5)));
    }

    private static string Escape(string text)
    {
        string shown = string.Concat(text.Take(300).Select(c => char.IsControl(c) || char.IsSurrogate(c) ? $"\\u{(int)c:x4}" : c.ToString()));
        return text.Length > 300 ? shown + "…" : shown;
    }
}
