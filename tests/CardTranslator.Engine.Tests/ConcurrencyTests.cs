using CardTranslator.Engine;
using CardTranslator.Engine.Tests.Corpus;

namespace CardTranslator.Engine.Tests;

/// <summary>
/// What one translation changes belongs to its context: many threads translating at once give
/// exactly what one thread gives alone, and a context reused card after card keeps nothing of
/// the cards before.
/// </summary>
public class ConcurrencyTests
{
    private const int GENERATED_CARDS = 300;

    [Fact]
    public void Cards_translated_on_many_threads_at_once_come_out_as_on_one_thread()
    {
        var generator = new CardGenerator(seed: 4242);
        var cards = TestFixtureTexts.All().Where(t => t.Length < 2000)
            .Concat(Enumerable.Range(0, GENERATED_CARDS).Select(_ => generator.Card(maxLines: 3)))
            .ToList();

        // One thread alone: every card in both layouts.
        var alone = cards.Select(card => (hidden: TranslationEngine.TranslateSingleCard(card, false),
            shown: TranslationEngine.TranslateSingleCard(card, true))).ToArray();

        int threads = Math.Max(4, Environment.ProcessorCount);
        var start = new Barrier(threads);
        var problems = new System.Collections.Concurrent.ConcurrentQueue<string>();
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            var fast = new TranslationContext(optimized: true);
            var reference = new TranslationContext(optimized: false);
            start.SignalAndWait();
            // Each thread starts at its own place in the corpus, and some cards take the reference
            // form, so that different cards, layouts and forms overlap in time.
            for (int k = 0; k < cards.Count; k++)
            {
                int i = (k + t * cards.Count / threads) % cards.Count;
                bool showSource = (i + t) % 2 == 0;
                // The static door too, which lends contexts out to whichever thread calls it.
                var context = (i + t) % 7 == 0 ? reference : (i + t) % 3 == 0 ? null : fast;
                string translated;
                try
                {
                    translated = context is null ? TranslationEngine.TranslateSingleCard(cards[i], showSource)
                        : context.TranslateSingleCard(cards[i], showSource);
                }
                catch (Exception e)
                {
                    translated = e.GetType().Name + ": " + e.Message;
                }
                string expected = showSource ? alone[i].shown : alone[i].hidden;
                if (!string.Equals(expected, translated, StringComparison.Ordinal))
                    problems.Enqueue($"thread {t}, card {cards[i].Replace("\n", "\\n")}\n  alone:    {expected}\n  together: {translated}");
            }
        }) { IsBackground = true }).ToList();
        workers.ForEach(w => w.Start());
        // A broken engine may loop for ever on text another thread has corrupted: fail, not hang.
        var unfinished = workers.Count(w => !w.Join(TimeSpan.FromMinutes(10)));
        Assert.True(unfinished == 0, $"{unfinished} of {threads} threads did not finish");

        Assert.True(problems.IsEmpty, $"{problems.Count} translations differ:\n" + string.Join("\n", problems.Take(3)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_context_reused_card_after_card_translates_each_as_a_new_one_does(bool optimized)
    {
        var reused = new TranslationContext(optimized);
        foreach (var card in TestFixtureTexts.All().Where(t => t.Length < 2000).Take(150))
        {
            string alone = new TranslationContext(optimized).TranslateSingleCard(card, false);
            Assert.Equal(alone, reused.TranslateSingleCard(card, false));
            Assert.Equal(alone, TranslationEngine.TranslateSingleCard(card, false));
        }
    }
}
