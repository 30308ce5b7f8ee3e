namespace CardTranslator.Ocr.Tests;

/// <summary>Paths of the packaged trained data and the image fixtures, and helpers to read them.</summary>
internal static class Fixtures
{
    /// <summary>The trained-data folder packaged next to the test assembly by the build.</summary>
    public static string PackagedTessdata => Path.Join(AppContext.BaseDirectory, "tessdata");

    public static string Image(string name) => Path.Join(AppContext.BaseDirectory, "fixtures", name);

    /// <summary>Lines of recognised text with their spacing evened out, blank lines dropped.</summary>
    public static string Normalise(string? text) =>
        string.Join("\n", (text ?? "").Split('\n').Select(l => string.Join(' ', l.Split(' ', StringSplitOptions.RemoveEmptyEntries))).Where(l => l.Length > 0));

    /// <summary>A texture of the app's kind: a plain pixel block, bottom row first.</summary>
    public sealed class Texture(Color32[] colors, int width, int height) : IOcrTexture
    {
        public int width { get; } = width;
        public int height { get; } = height;
        public int reads { get; private set; }

        public Color32[] GetPixels32()
        {
            reads++;
            return colors;
        }
    }
}
