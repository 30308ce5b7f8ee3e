namespace CardTranslator.Ocr;

/// <summary>
/// Turns a photographed or scanned card into the clean black-on-white image the engine reads best,
/// with Leptonica's own functions: grayscale, small text scaled up, a local (Sauvola) threshold that
/// follows dim and uneven light, large dark shapes (the card's frame and art, a table edge) taken
/// out so that layout analysis sees only text, and the skew of the text lines corrected.
/// Every image it returns is new and belongs to the caller; its input is left as it was.
/// </summary>
internal sealed class ImagePreprocessor(ITesseractApi api)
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
    private const int L_SELECT_IF_BOTH = 6;
    private const int L_SELECT_IF_GT = 2;
    private const int L_ROTATE_SHEAR = 2;
    private const int L_BRING_IN_WHITE = 1;

    /// <summary>
    /// The image ready for recognition: 1 bit per pixel, text black. <paramref name="nudge"/> shifts
    /// the automatic threshold (positive: more of the image turns black). Zero when Leptonica
    /// cannot process the image at all.
    /// </summary>
    public IntPtr Prepare(IntPtr pix, int nudge = 0)
    {
        IntPtr gray = Grayscale(pix, upscale: true);
        if (gray == IntPtr.Zero) return IntPtr.Zero;
        IntPtr binary = BinarizeGray(gray, nudge);
        if (binary == IntPtr.Zero) return gray; // too small for a local threshold: the engine thresholds it itself
        Destroy(ref gray);
        return Deskew(binary);
    }

    /// <summary>
    /// The thresholded image at the image's own size, without deskewing: what the camera screen
    /// shows in its range. Its window covers as much of the text as in <see cref="Prepare"/>.
    /// Zero when the image is too small for a local threshold.
    /// </summary>
    public IntPtr Binarize(IntPtr pix, int nudge = 0)
    {
        IntPtr gray = Grayscale(pix, upscale: false);
        if (gray == IntPtr.Zero) return IntPtr.Zero;
        try
        {
            return BinarizeGray(gray, nudge, 1f / UpscaleFor(api.pixGetWidth(gray)));
        }
        finally
        {
            Destroy(ref gray);
        }
    }

    /// <summary>The threshold factor for a nudge of the brightness buttons, kept within what Sauvola's method accepts.</summary>
    public static float FactorFor(int nudge) => Math.Clamp(THRESHOLD_FACTOR - nudge * FACTOR_PER_NUDGE, 0f, 0.6f);

    /// <summary>8-bit grayscale (colour maps and alpha dropped), scaled up when it is small.</summary>
    private IntPtr Grayscale(IntPtr pix, bool upscale)
    {
        IntPtr gray = api.pixConvertTo8(pix, 0);
        if (gray == IntPtr.Zero || !upscale) return gray;
        float scale = UpscaleFor(api.pixGetWidth(gray));
        if (scale <= 1f) return gray;
        IntPtr scaled = api.pixScale(gray, scale, scale);
        if (scaled == IntPtr.Zero) return gray;
        Destroy(ref gray);
        return scaled;
    }

    /// <summary>How much an image of this width is enlarged for reading.</summary>
    private static float UpscaleFor(int width) =>
        width <= 0 || width >= MIN_WORKING_WIDTH ? 1f : Math.Min(MAX_UPSCALE, (float)MIN_WORKING_WIDTH / width);

    /// <summary>
    /// Sauvola's local threshold, then the large dark shapes removed; zero when the image is too
    /// small. <paramref name="windowScale"/> shrinks the window for an image that is not enlarged.
    /// </summary>
    private IntPtr BinarizeGray(IntPtr gray, int nudge, float windowScale = 1f)
    {
        int width = api.pixGetWidth(gray), height = api.pixGetHeight(gray);
        // The window must fit the image with a border to spare (2 * half + 3 pixels).
        int half = Math.Min((int)(THRESHOLD_HALF_WINDOW * windowScale), (Math.Min(width, height) - 3) / 2);
        if (half < 2) return IntPtr.Zero;
        int nx = Math.Max(1, width / SAUVOLA_TILE), ny = Math.Max(1, height / SAUVOLA_TILE);
        if (!api.pixSauvolaBinarizeTiled(gray, half, FactorFor(nudge), nx, ny, out IntPtr binary) || binary == IntPtr.Zero)
            return IntPtr.Zero;

        IntPtr large = api.pixSelectBySize(binary, width / LARGE_SHAPE_DIVISOR, height / LARGE_SHAPE_DIVISOR, 8, L_SELECT_IF_BOTH, L_SELECT_IF_GT);
        if (large == IntPtr.Zero) return binary;
        IntPtr text = api.pixSubtract(IntPtr.Zero, binary, large);
        Destroy(ref large);
        if (text == IntPtr.Zero) return binary;
        Destroy(ref binary);
        return text;
    }

    /// <summary>The image rotated so that its text lines run level; the input is destroyed when a rotated copy replaces it.</summary>
    private IntPtr Deskew(IntPtr binary)
    {
        if (!api.pixFindSkew(binary, out float angle, out float confidence)) return binary;
        if (Math.Abs(angle) < MIN_DESKEW_DEGREES || confidence < MIN_SKEW_CONFIDENCE) return binary;
        IntPtr rotated = api.pixRotate(binary, angle * MathF.PI / 180f, L_ROTATE_SHEAR, L_BRING_IN_WHITE, 0, 0);
        if (rotated == IntPtr.Zero) return binary;
        Destroy(ref binary);
        return rotated;
    }

    private void Destroy(ref IntPtr pix)
    {
        if (pix != IntPtr.Zero) api.pixDestroy(ref pix);
        pix = IntPtr.Zero;
    }
}
