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
}
