namespace CardTranslator.Ocr;

/// <summary>The OCR range of a camera frame in camera pixels; the frame lines run along the min and max columns and rows.</summary>
public readonly record struct CameraRange(int width, int height, int minX, int minY, int maxX, int maxY)
{
    /// <summary>All range arithmetic uses a reference frame this many units wide.</summary>
    public const int REFERENCE_WIDTH = 1920;

    public const int DEFAULT_WIDTH = 1452;
    public const int DEFAULT_HEIGHT = 700;

    /// <summary>
    /// The range for a camera of <paramref name="cameraWidth"/> × <paramref name="cameraHeight"/>
    /// pixels: both sides scaled by the camera's width (so the range keeps its shape), centred.
    /// </summary>
    public static CameraRange Compute(int cameraWidth, int cameraHeight, int rangeWidth = DEFAULT_WIDTH, int rangeHeight = DEFAULT_HEIGHT)
    {
        int width = cameraWidth * rangeWidth / REFERENCE_WIDTH;
        int height = cameraWidth * rangeHeight / REFERENCE_WIDTH;
        int minX = (cameraWidth - width) / 2, minY = (cameraHeight - height) / 2;
        return new CameraRange(width, height, minX, minY, minX + width, minY + height);
    }
}
