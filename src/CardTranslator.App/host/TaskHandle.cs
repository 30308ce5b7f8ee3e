using System.Collections;

namespace CardTranslator.App.Host;

/// <summary>A started task; <see cref="Stop"/> ends it before its next step.</summary>
public sealed class TaskHandle
{
    internal TaskHandle(IEnumerator steps) => Steps = steps;
    internal IEnumerator Steps { get; }
    internal double ResumeAt { get; set; } = double.NegativeInfinity;
    internal bool WaitsForFrame { get; set; }
    internal long YieldedInFrame { get; set; }
    public bool IsRunning { get; internal set; } = true;
    public void Stop() => IsRunning = false;
}
