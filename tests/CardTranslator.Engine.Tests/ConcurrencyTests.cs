using CardTranslator.Engine;
using CardTranslator.Engine.Tests.Corpus;

namespace CardTranslator.Engine.Tests;

/// <summary>
/// What one translation changes belongs to its thread: many threads translating at once give
/// exactly what one thread gives alone, and no thread sees another's form or target counter.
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
            start.SignalAndWait();
            // Each thread starts at its own place in the corpus, and some cards take the reference
            // form, so that different cards, layouts and forms overlap in time.
            for (int k = 0; k < cards.Count; k++)
            {
                int i = (k + t * cards.Count / threads) % cards.Count;
                bool showSource = (i + t) % 2 == 0;
                TranslationEngine.Optimized = (i + t) % 7 != 0;
                string translated;
                try
                {
                    translated = TranslationEngine.TranslateSingleCard(cards[i], showSource);
                }
                catch (Exception e)
                {
                    translated = e.GetType().Name + ": " + e.Message;
                }
                string expected = showSource ? alone[i].shown : alone[i].hidden;
                if (!string.Equals(expected, translated, StringComparison.Ordinal))
                    problems.Enqueue($"thread {t}, card {cards[i].Replace("\n", "\\n")}\n  alone:    {expected}\n  together: {translated}");
            }
            TranslationEngine.Optimized = true;
        }) { IsBackground = true }).ToList();
        workers.ForEach(w => w.Start());
        // A broken engine may loop for ever on text another thread has corrupted: fail, not hang.
        var unfinished = workers.Count(w => !w.Join(TimeSpan.FromMinutes(10)));
        Assert.True(unfinished == 0, $"{unfinished} of {threads} threads did not finish");

        Assert.True(problems.IsEmpty, $"{problems.Count} translations differ:\n" + string.Join("\n", problems.Take(3)));
    }

    [Fact]
    public void Every_thread_starts_with_the_shortcuts_on_and_its_own_target_counter()
    {
        bool optimized = TranslationEngine.Optimized;
        try
        {
            TranslationEngine.Optimized = false;
            TranslationEngine.target_id = 40;
            (bool optimized, int target_id, string translation) seen = default;
            var other = new Thread(() => seen = (TranslationEngine.Optimized, TranslationEngine.target_id,
                TranslationEngine.TranslateSingleCard("Destroy target creature.", false)));
            other.Start();
            other.Join();

            Assert.True(seen.optimized);
            Assert.Equal(1, seen.target_id);
            Assert.Contains("(※1)", seen.translation);
            // The other thread's card left this thread's state as it was.
            Assert.False(TranslationEngine.Optimized);
            Assert.Equal(40, TranslationEngine.target_id);
        }
        finally
        {
            TranslationEngine.Optimized = optimized;
        }
    }
}
