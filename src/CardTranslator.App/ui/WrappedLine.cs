namespace CardTranslator.App.Ui;

/// <summary>One wrapped line: the text from <see cref="Start"/> up to <see cref="End"/> (exclusive),
/// without the spaces a wrap swallowed and without the line feed that ended it.</summary>
public readonly record struct WrappedLine(int Start, int End, float Width);
