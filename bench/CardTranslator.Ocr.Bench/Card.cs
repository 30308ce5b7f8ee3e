using StbImageSharp;

namespace CardTranslator.Ocr.Bench;

/// <summary>The whole-card image (63 x 88 mm at 300 dpi, 744 x 1039 pixels) and the packaged trained data.</summary>
internal static class Card
{
    private static string Here => Path.GetDirectoryName(typeof(Card).Assembly.Location)!;

    public static string ImagePath => Path.Join(Here, "card_lantern_moth.png");

    /// <summary>A dim camera-like photo of an invented card (960 x 540).</summary>
    public static string CameraPhotoPath => Path.Join(Here, "camera_dim.jpg");

    public static string PackagedTessdata => Path.Join(Here, "tessdata") + Path.DirectorySeparatorChar;

    public static string AssetsPath => Here;

    /// <summary>The card's pixels bottom row first, as a camera frame or texture holds them.</summary>
    public static (Color32[] colors, int width, int height) BottomUpPixels()
    {
        using FileStream stream = File.OpenRead(ImagePath);
        ImageResult image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
        var colors = new Color32[image.Width * image.Height];
        for (int y = 0; y < image.Height; y++)
        {
            int sourceRow = image.Height - 1 - y;
            for (int x = 0; x < image.Width; x++)
            {
                int i = (sourceRow * image.Width + x) * 4;
                colors[y * image.Width + x] = new Color32(image.Data[i], image.Data[i + 1], image.Data[i + 2], image.Data[i + 3]);
            }
        }
        return (colors, image.Width, image.Height);
    }
}
