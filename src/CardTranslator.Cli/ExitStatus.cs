namespace CardTranslator.Cli;

/// <summary>
/// The exit statuses of <c>cardtr</c>. A run that stops early (<see cref="FATAL"/>) is told apart from
/// one that went through to the end with some cards refused (<see cref="SOME_FAILED"/>).
/// </summary>
public static class ExitStatus
{
    /// <summary>Everything was read, translated and written.</summary>
    public const int OK = 0;

    /// <summary>The run went to the end, but some lines got an error in place of a translation
    /// (<c>batch</c>: an error line; <c>spoiler</c>: a message on standard error), or an image could not be read.</summary>
    public const int SOME_FAILED = 1;

    /// <summary>The run could not start or could not go on: a usage error, input that is missing,
    /// closed, unreadable or too long, output that cannot be written, or an internal fault.
    /// Everything written before the fault is whole.</summary>
    public const int FATAL = 2;

    /// <summary>The reader of standard output went away (128 + SIGPIPE), as a pipe into <c>head</c> does.</summary>
    public const int OUTPUT_CLOSED = 141;
}
