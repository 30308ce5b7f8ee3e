/*
 * Counts elapsed seconds from its own construction, so readings compare only within one instance.
 */
using System.Diagnostics;

namespace CardTranslator.App.Host;

public sealed class StopwatchClock : IClock
{
    private readonly Stopwatch watch = Stopwatch.StartNew();
    public double RealtimeSeconds => watch.Elapsed.TotalSeconds;
}
