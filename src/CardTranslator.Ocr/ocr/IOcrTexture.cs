namespace CardTranslator.Ocr;

/// <summary>
/// The little the OCR wrapper needs from a texture: its size and its 32-bit pixels, row by row
/// with the bottom row first (the order camera frames and textures of the app use). The app's
/// textures implement it, so this library stays free of any window library.
/// </summary>
public interface IOcrTexture
{
    int width { get; }

    int height { get; }

    /// <summary>The <see cref="width"/> × <see cref="height"/> pixels, bottom row first.</summary>
    Color32[] GetPixels32();
}
