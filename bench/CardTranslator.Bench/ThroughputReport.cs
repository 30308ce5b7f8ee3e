using System.Diagnostics;
using CardTranslator.Engine;

namespace CardTranslator.Bench;

/// <summary>
/// Warm speed of the engine in one process: cards per second with and without its shortcuts on
/// one thread, their ratio, time per card (median and 99th percentile) and bytes allocated per
/// card; cards per second of the fast form on several threads at once; and a check that every
/// output, of either form and on any thread, is the same.
/// <para>
/// Every pass over the cards starts with a fresh context, as a batch of distinct cards would: a
/// context remembers what it worked out about the cards it has seen (card-name verdicts), so one
/// kept over passes of the same cards would answer from memory from the second pass on. The
/// figure of that kept context is printed too, to show what the memory is worth on repeats.
/// </para>
/// </summary>
internal static class ThroughputReport
{
    private static readonly int[] ThreadCounts = [1, 4, 8];
    private const double MIN_FAST_SECONDS = 3;

    public static int Run(List<string> cards, int rounds)
    {
        Console.WriteLine($"cards: {cards.Count}, rounds per measurement: {rounds} (the fast form: as many as take {MIN_FAST_SECONDS} s), cores: {Environment.ProcessorCount}");
        // Warm both forms (dictionary, list indexes, JIT), then give the runtime a moment to
        // finish compiling the hot code at its last tier.
        for (int i = 0; i < 3; i++) Measure(cards, optimized: true, rounds: 1);
        Measure(cards, optimized: false, rounds: 1);
        Thread.Sleep(500);
        // The fast form runs for a few seconds at least: a shorter run measures the runtime's
        // last compilations as much as the engine.
        var trial = Stopwatch.StartNew();
        Measure(cards, optimized: true, rounds: 1);
        int fast_rounds = Math.Max(rounds, (int)Math.Ceiling(MIN_FAST_SECONDS / Math.Max(trial.Elapsed.TotalSeconds, 1e-3)));

        var reference = Measure(cards, optimized: false, rounds);
        var fast = Measure(cards, optimized: true, fast_rounds);
        var repeated = Measure(cards, optimized: true, fast_rounds, fresh_context_per_pass: false);

        int differing = 0;
        for (int i = 0; i < cards.Count; i++)
            if (!string.Equals(reference.Outputs[i], fast.Outputs[i], StringComparison.Ordinal))
            {
                if (differing++ < 5) Console.WriteLine($"DIFFERENT OUTPUT for card {i}: {cards[i].Replace('\n', '|')}");
            }

        for (int i = 0; i < cards.Count; i++)
            if (!string.Equals(repeated.Outputs[i], fast.Outputs[i], StringComparison.Ordinal)) differing++;

        Console.WriteLine("one thread, a fresh context for every pass over the cards (no card seen before by its context):");
        Print("reference", reference);
        Print("fast", fast);
        Console.WriteLine($"speed-up (fast / reference cards per second): {fast.CardsPerSecond / reference.CardsPerSecond:F1}x");
        Console.WriteLine("one thread, one context kept over all passes (its card-name verdicts answer the repeats):");
        Print("fast", repeated);

        Console.WriteLine("fast form, steady, several threads at once (each translates every card):");
        double single = 0;
        foreach (int threads in ThreadCounts)
        {
            var (perSecond, wrong) = MeasureThreads(cards, threads, fast_rounds, fast.Outputs);
            if (threads == 1) single = perSecond;
            differing += wrong;
            Console.WriteLine($"  {threads,2} threads {perSecond,9:F1} cards/s   {perSecond / single,5:F1}x one thread{(wrong > 0 ? $"   {wrong} OUTPUTS DIFFER" : "")}");
        }

        Console.WriteLine(differing == 0 ? "outputs: identical for every card, form and thread" : $"outputs: {differing} differ");
        return differing == 0 ? 0 : 1;
    }

    private sealed record Result(double CardsPerSecond, double P50Ms, double P99Ms, double BytesPerCard, double CollectionsPerThousand, string[] Outputs);

    private static Result Measure(List<string> cards, bool optimized, int rounds, bool fresh_context_per_pass = true)
    {
        var context = new TranslationContext(optimized);
        var times = new List<double>(cards.Count * rounds);
        var outputs = new string[cards.Count];
        long bytes = 0;
        int collections = GC.CollectionCount(0);
        var total = Stopwatch.StartNew();
        for (int r = 0; r < rounds; r++)
        {
            if (fresh_context_per_pass && r > 0) context = new TranslationContext(optimized);
            for (int i = 0; i < cards.Count; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                outputs[i] = context.TranslateSingleCard(cards[i], false);
                times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }
        total.Stop();
        times.Sort();
        return new Result(
            times.Count / total.Elapsed.TotalSeconds,
            times[times.Count / 2],
            times[Math.Min(times.Count - 1, (int)(times.Count * 0.99))],
            (double)bytes / times.Count,
            1000.0 * (GC.CollectionCount(0) - collections) / times.Count,
            outputs);
    }

    // Every thread translates all cards, starting at its own place, after all have started; a
    // fresh context for every pass.
    private static (double cardsPerSecond, int wrong) MeasureThreads(List<string> cards, int threads, int rounds, string[] expected)
    {
        int wrong = 0;
        using var start = new Barrier(threads + 1);
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            for (int r = 0; r < rounds; r++)
            {
                var context = new TranslationContext();
                for (int k = 0; k < cards.Count; k++)
                {
                    int i = (k + t * cards.Count / threads) % cards.Count;
                    if (!string.Equals(context.TranslateSingleCard(cards[i], false), expected[i], StringComparison.Ordinal))
                        Interlocked.Increment(ref wrong);
                }
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        start.SignalAndWait();
        var watch = Stopwatch.StartNew();
        workers.ForEach(w => w.Join());
        return (threads * rounds * cards.Count / watch.Elapsed.TotalSeconds, wrong);
    }

    private static void Print(string form, Result r)
        => Console.WriteLine($"{form,-10} {r.CardsPerSecond,9:F1} cards/s ({1e6 / r.CardsPerSecond,7:F0} µs a card)   p50 {r.P50Ms,7:F2} ms   p99 {r.P99Ms,7:F2} ms   "
            + $"{r.BytesPerCard / 1024,9:F1} KiB allocated per card   {r.CollectionsPerThousand,6:F1} collections per 1000 cards");
}
