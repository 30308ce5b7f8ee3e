namespace CardTranslator.Cli;

/// <summary>
/// The streams a command reads and writes, so tests can run commands in-process. <see cref="In"/> is
/// null when the program was started with standard input closed.
/// </summary>
public sealed record CliConsole(TextReader? In, TextWriter Out, TextWriter Error);
