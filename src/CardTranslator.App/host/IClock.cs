namespace CardTranslator.App.Host;

/// <summary>Real (wall-clock) time in seconds, unaffected by any slowing of the app's own clock.</summary>
public interface IClock
{
    double RealtimeSeconds { get; }
}
