using System.Diagnostics;
using CardTranslator.Engine;

namespace CardTranslator.Bench;

/// <summary>
/// The fast form alone on one thread, for a profiler to watch: warms up, then translates the
/// cards pass after pass (a fresh context for each) and prints cards per second.
/// </summary>
internal static class SteadyLoop
{
    public static int Run(List<string> cards, int passes)
    {
        for (int i = 0; i < 5; i++) Pass(cards);
        Thread.Sleep(500);
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < passes; i++) Pass(cards);
        Console.WriteLine($"{passes * cards.Count / watch.Elapsed.TotalSeconds:F1} cards/s over {passes} passes of {cards.Count} cards");
        return 0;
    }

    private static void Pass(List<string> cards)
    {
        var context = new TranslationContext();
        foreach (var card in cards) context.TranslateSingleCard(card, false);
    }
}
