namespace CardTranslator.App.Fonts;

/// <summary>A font file that passed <see cref="FontCheck"/>, its bytes, and what the user must be told about it.</summary>
public sealed record ChosenFont(string Path, byte[] Data, string? Notice);
