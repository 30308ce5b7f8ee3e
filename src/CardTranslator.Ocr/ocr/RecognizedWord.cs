namespace CardTranslator.Ocr;

/// <summary>One recognised word: its text, the engine's confidence in it (0 to 100), and where it stands.</summary>
internal readonly record struct RecognizedWord(string text, float confidence, bool startsLine, bool startsParagraph);
