using System.Diagnostics;
using System.Runtime.InteropServices;
using CardTranslator.Engine;

namespace CardTranslator.Bench;

/// <summary>
/// The fast form alone on one thread, for a profiler to watch: warms up, then translates the
/// cards pass after pass (a fresh context for each) and prints cards per second, of the time
/// that passed and of the processor time the thread was given (which a busy machine disturbs
/// less).
/// </summary>
internal static class SteadyLoop
{
    public static int Run(List<string> cards, int passes)
    {
        for (int i = 0; i < 5; i++) Pass(cards);
        Thread.Sleep(500);
        double cpu = ThreadSeconds();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < passes; i++) Pass(cards);
        double wall = watch.Elapsed.TotalSeconds;
        cpu = ThreadSeconds() - cpu;
        Console.WriteLine($"{passes * cards.Count / wall:F1} cards/s over {passes} passes of {cards.Count} cards; {passes * cards.Count / cpu:F1} cards a second of the thread's processor time");
        return 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long seconds, nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private const int CLOCK_THREAD_CPUTIME_ID = 3;

    private static double ThreadSeconds()
        => OperatingSystem.IsLinux() && ClockGetTime(CLOCK_THREAD_CPUTIME_ID, out var t) == 0 ? t.seconds + t.nanoseconds * 1e-9 : double.NaN;

    private static void Pass(List<string> cards)
    {
        var context = new TranslationContext();
        foreach (var card in cards) context.TranslateSingleCard(card, false);
    }
}
