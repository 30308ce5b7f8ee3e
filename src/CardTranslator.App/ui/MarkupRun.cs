namespace CardTranslator.App.Ui;

/// <summary>A piece of marked-up text with the colour (RGBA) and size in force over it; null means the widget's own.</summary>
public readonly record struct MarkupRun(string Text, uint? Rgba, int? Size);
