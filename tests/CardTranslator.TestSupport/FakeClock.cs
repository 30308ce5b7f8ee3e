using CardTranslator.App.Host;

namespace CardTranslator.TestSupport;

/// <summary>Real time that the test sets.</summary>
public sealed class FakeClock : IClock
{
    public double RealtimeSeconds { get; set; }
}
