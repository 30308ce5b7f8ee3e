using System.Collections.Concurrent;
using CardTranslator.Engine;

namespace CardTranslator.Engine.Tests.Corpus;

/// <summary>Checks every card of a corpus on all cores at once, each card in both forms.</summary>
internal static class CorpusRun
{
    /// <summary>What one card gave: its translation by the reference form and by the fast form, and whether a line reached a limit.</summary>
    public sealed record Outcome(string Reference, string Fast, bool ReachedLimit);

    /// <summary>Runs <paramref name="check"/> on every item, spread over all cores; the problems it finds, in corpus order.</summary>
    public static List<string> Problems<T>(IReadOnlyList<T> items, Func<T, IEnumerable<string>> check)
    {
        DictionaryIndex.WaitUntilReady(); // the indexed path is the one to check
        var found = new ConcurrentBag<(int index, string problem)>();
        Parallel.For(0, items.Count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i =>
        {
            foreach (var problem in check(items[i])) found.Add((i, problem));
        });
        return found.OrderBy(p => p.index).Select(p => p.problem).ToList();
    }

    /// <summary>Translates one card by both forms on the calling thread, in the style given (the house style unless told).</summary>
    public static Outcome Translate(string card, bool showSource, TranslationStyle style = TranslationStyle.House)
    {
        var reference = new TranslationContext(optimized: false) { Style = style };
        var fast = new TranslationContext(optimized: true) { Style = style };
        return new Outcome(reference.TranslateSingleCard(card, showSource), fast.TranslateSingleCard(card, showSource),
            reference.LinesCutShort + fast.LinesCutShort > 0);
    }
}
