namespace CardTranslator.Cli;

/// <summary>
/// Standard output could not be written. Ends the run: <see cref="ReaderGone"/> when the reading end of
/// a pipe was closed (nothing more can be delivered, so nothing is said), otherwise with one line on
/// standard error giving the reason.
/// </summary>
public sealed class OutputFailedException(string reason, bool readerGone, Exception? inner = null)
    : IOException(reason, inner)
{
    public bool ReaderGone { get; } = readerGone;
}
