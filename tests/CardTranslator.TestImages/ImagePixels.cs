using StbImageSharp;

namespace CardTranslator.TestImages;

/// <summary>Image fixtures decoded into pixels with stb_image, independently of the OCR library's own reader.</summary>
public static class ImagePixels
{
    /// <summary>The image's pixels bottom row first, the order textures and camera frames hold them in.</summary>
    public static (Color32[] colors, int width, int height) BottomRowFirst(string path)
    {
        using FileStream stream = File.OpenRead(path);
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
