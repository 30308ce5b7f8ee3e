namespace CardTranslator.Ocr;

/// <summary>
/// Turns a photographed or scanned card into the clean black-on-white image the engine reads best,
/// with Leptonica's own functions. It is the one preparation of this program: a file, a pixel block
/// and the camera screen's range all go through it, and the camera screen shows its result, so
/// the preview is what the engine reads.
/// The steps run in the order of <see cref="steps"/>; each takes the image so far and gives a new
/// one, or null to leave it as it is (the step does not apply, or Leptonica could not do it).
/// A new step is one method here and one entry in that list.
/// </summary>
internal sealed class ImagePreparation
{
    /// <summary>Images narrower than this are scaled up to it: the engine misreads text only a few pixels high.</summary>
    public const int MIN_WORKING_WIDTH = 1600;

    /// <summary>The largest enlargement, so that a tiny image does not become a huge one.</summary>
    public const float MAX_UPSCALE = 4f;

    /// <summary>
    /// Half the side of the window the local threshold looks at, in pixels of the working image:
    /// a few text lines, so that the paper around the letters sets the threshold.
    /// </summary>
    public const int THRESHOLD_HALF_WINDOW = 80;

    /// <summary>How far below the local mean the threshold lies where there is little contrast.</summary>
    public const float THRESHOLD_FACTOR = 0.2f;

    /// <summary>How much one step of the camera screen's brightness buttons moves the threshold factor.</summary>
    public const float FACTOR_PER_NUDGE = 0.002f;

    /// <summary>A dark shape wider and higher than this share of the image is not text.</summary>
    public const int LARGE_SHAPE_DIVISOR = 4;

    /// <summary>Skew below this many degrees is left alone; the engine reads it as it is.</summary>
    public const float MIN_DESKEW_DEGREES = 0.1f;

    /// <summary>Below this confidence (Leptonica's ratio of best to worst score) the skew found is not trusted.</summary>
    public const float MIN_SKEW_CONFIDENCE = 3f;

    private const int SAUVOLA_TILE = 500;

    private delegate Pix? Step(Pix image);

    private readonly Step[] steps;
    private readonly int nudge;

    /// <param name="nudge">Shifts the automatic threshold (positive: more of the image turns black).</param>
    public ImagePreparation(int nudge = 0)
    {
        this.nudge = nudge;
        steps = [Grayscale, Enlarge, Threshold, RemoveLargeShapes, Deskew];
    }

    /// <summary>
    /// The image ready for recognition, new and the caller's: 1 bit per pixel, text black, unless
    /// the image is too small for the threshold (then 8-bit grayscale, which the engine thresholds
    /// itself). Null when Leptonica cannot process it at all. <paramref name="source"/> is left as it was.
    /// </summary>
    public Pix? Prepare(Pix source)
    {
        Pix current = source;
        foreach (Step step in steps)
        {
            Pix? next = step(current);
            if (next is null) continue;
            if (current != source) current.Dispose();
            current = next;
        }
        return current == source ? null : current;
    }

    /// <summary>The threshold factor for a nudge of the brightness buttons, kept within what Sauvola's method accepts.</summary>
    public static float FactorFor(int nudge) => Math.Clamp(THRESHOLD_FACTOR - nudge * FACTOR_PER_NUDGE, 0f, 0.6f);

    /// <summary>How much an image of this width is enlarged for reading.</summary>
    public static float UpscaleFor(int width) =>
        width <= 0 || width >= MIN_WORKING_WIDTH ? 1f : Math.Min(MAX_UPSCALE, (float)MIN_WORKING_WIDTH / width);

    /// <summary>8-bit grayscale, colour maps and alpha dropped.</summary>
    private static Pix? Grayscale(Pix image) => Leptonica.pixConvertTo8(image, 0).OrNull();

    /// <summary>Small text scaled up to the working width.</summary>
    private static Pix? Enlarge(Pix image)
    {
        float scale = UpscaleFor(image.Width);
        return scale <= 1f ? null : Leptonica.pixScale(image, scale, scale).OrNull();
    }

    /// <summary>
    /// Sauvola's local threshold, which follows dim and uneven light; nothing when the image is too
    /// small for its window.
    /// </summary>
    private Pix? Threshold(Pix gray)
    {
        if (gray.Depth != 8) return null;
        int width = gray.Width, height = gray.Height;
        // The window must fit the image with a border to spare (2 * half + 3 pixels).
        int half = Math.Min(THRESHOLD_HALF_WINDOW, (Math.Min(width, height) - 3) / 2);
        if (half < 2) return null;
        int nx = Math.Max(1, width / SAUVOLA_TILE), ny = Math.Max(1, height / SAUVOLA_TILE);
        if (Leptonica.pixSauvolaBinarizeTiled(gray, half, FactorFor(nudge), nx, ny, IntPtr.Zero, out Pix binary) != 0)
        {
            binary.Dispose();
            return null;
        }
        return binary.OrNull();
    }

    /// <summary>Large dark shapes (the card's frame and art, a table edge) taken out, so that layout analysis sees only text.</summary>
    private static Pix? RemoveLargeShapes(Pix binary)
    {
        if (binary.Depth != 1) return null;
        using Pix? large = Leptonica.pixSelectBySize(binary, binary.Width / LARGE_SHAPE_DIVISOR, binary.Height / LARGE_SHAPE_DIVISOR,
            8, Leptonica.L_SELECT_IF_BOTH, Leptonica.L_SELECT_IF_GT, out _).OrNull();
        return large is null ? null : Leptonica.pixSubtract(IntPtr.Zero, binary, large).OrNull();
    }

    /// <summary>The image rotated so that its text lines run level.</summary>
    private static Pix? Deskew(Pix binary)
    {
        if (binary.Depth != 1 || Leptonica.pixFindSkew(binary, out float angle, out float confidence) != 0) return null;
        if (Math.Abs(angle) < MIN_DESKEW_DEGREES || confidence < MIN_SKEW_CONFIDENCE) return null;
        return Leptonica.pixRotate(binary, angle * MathF.PI / 180f, Leptonica.L_ROTATE_SHEAR, Leptonica.L_BRING_IN_WHITE, 0, 0).OrNull();
    }
}
