namespace CardTranslator.App.Host;

/// <summary>
/// A resumable task yields this to pause for a number of seconds of real time.
/// Yielding null pauses until the next frame.
/// </summary>
public sealed class WaitForSecondsRealtime(double seconds)
{
    public double Seconds { get; } = seconds;
}
