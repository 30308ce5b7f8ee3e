namespace CardTranslator.Ocr;

/// <summary>
/// Turns a photographed or scanned card into the clean black-on-white image the engine reads best,
/// with Leptonica's own functions: the rules-text box found and straightened when the image shows
/// a whole card, grayscale, glare noted, the light evened out, small text enlarged, a local
/// threshold, large dark shapes taken out, the skew corrected and the text turned upright. It is
/// the one preparation of this program: a file, a pixel block and the camera screen's range all go
/// through it, and the camera screen shows its result, so the preview is what the engine reads.
/// The steps run in the order of <see cref="steps"/>; each takes the image so far and gives a new
/// one, or null to leave it as it is (the step does not apply, or Leptonica could not do it).
/// A new step is one method here and one entry in that list. One object prepares one image, and
/// keeps what its steps found (<see cref="textBox"/>, <see cref="glare"/> …).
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

    /// <summary>The height text is enlarged to, in pixels of its letters' median height (an x-height of about 20).</summary>
    public const int TARGET_LETTER_HEIGHT = 28;

    /// <summary>A share of clipped white in the text box this large hides ink: glare.</summary>
    public const float GLARE_SHARE = 0.01f;

    private const int SAUVOLA_TILE = 500;
    private const float GAMMA_PER_NUDGE = 0.01f;

    // Tiles of about a line of text, and the least difference of levels in a tile that is stretched.
    private const int STRETCH_TILES = 16;
    private const int STRETCH_MIN_DIFFERENCE = 40;

    /// <summary>Ink in gray levels with the light evened out (paper at 200) is darker than this.</summary>
    private const int INK_LEVEL = 140;
    private const int CLIPPED = 252;

    /// <summary>The confidence in the count of ascenders above which text is taken to be upright (Leptonica's own least for a decision).</summary>
    private const float MIN_UP_CONFIDENCE = 8f;

    private delegate Pix? Step(Pix image);

    private readonly Step[] steps;
    private readonly int nudge;

    /// <param name="nudge">Shifts the automatic threshold (positive: more of the image turns black).</param>
    public ImagePreparation(int nudge = 0)
    {
        this.nudge = nudge;
        steps = [StraightenTextBox, Grayscale, NoteGlare, EvenLight, Stretch, Enlarge, Darken, Threshold, RemoveLargeShapes, Deskew, TurnUpright];
    }

    /// <summary>The rules-text box found in the image (its pixels), or null when the whole image was read.</summary>
    public TextBox? textBox { get; private set; }

    /// <summary>How the straightened box (a rectangle) lies on <see cref="textBox"/>.</summary>
    public ProjectiveMap? boxMap { get; private set; }

    /// <summary>Whether clipped white (a reflection of the light) covers enough of the text box to hide ink.</summary>
    public bool glare { get; private set; }

    /// <summary>How much the straightened box or the image was enlarged.</summary>
    public float enlargement { get; private set; } = 1f;

    /// <summary>Quarter turns clockwise that made the text upright.</summary>
    public int quarterTurns { get; private set; }

    /// <summary>True when the text's direction could not be told with confidence: it may be upside down.</summary>
    public bool uprightUncertain { get; private set; }

    /// <summary>
    /// The image ready for recognition, new and the caller's: a straightened text box in 8-bit gray
    /// levels, or the whole image at 1 bit per pixel, text black (8-bit gray when it is too small
    /// for the threshold); the engine thresholds gray levels itself. Null when Leptonica cannot
    /// process it at all. <paramref name="source"/> is left as it was.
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

    /// <summary>
    /// The rules-text box of a whole card, cut out and straightened: the four corners found
    /// (<see cref="TextBoxFinder"/>) mapped onto a rectangle of the box's own size by a projective
    /// warp, so that tilted lines run level and the name, the type line and the art are left out.
    /// </summary>
    private unsafe Pix? StraightenTextBox(Pix image)
    {
        if (image.Depth != 32 || TextBoxFinder.Find(image) is not { } box) return null;
        int width = (int)MathF.Round(box.Width), height = (int)MathF.Round(box.Height);
        if (width < 16 || height < 16) return null;
        // Leptonica's warp keeps the image's size: the straightened box is the top-left corner of it.
        int padRight = Math.Max(0, width - image.Width), padBottom = Math.Max(0, height - image.Height);
        using Pix? padded = padRight + padBottom > 0 ? Leptonica.pixAddBorderGeneral(image, 0, padRight, 0, padBottom, 0xFFFFFF00).OrNull() : null;
        Pix canvas = padded ?? image;
        ProjectiveMap map = ProjectiveMap.RectangleTo(box, width, height);
        float[] coefficients = map.Coefficients;
        Pix? warp;
        fixed (float* vc = coefficients) warp = Leptonica.pixProjectiveColor(canvas, vc, 0xFFFFFF00).OrNull();
        using Pix? warped = warp;
        if (warped is null) return null;
        Pix? straight = Leptonica.pixRemoveBorderGeneral(warped, 0, canvas.Width - width, 0, canvas.Height - height).OrNull();
        if (straight is not null) (textBox, boxMap) = (box, map);
        return straight;
    }

    /// <summary>8-bit grayscale, colour maps and alpha dropped.</summary>
    private static Pix? Grayscale(Pix image) => Leptonica.pixConvertTo8(image, 0).OrNull();

    /// <summary>
    /// Notes glare in a text box: white clipped by the camera where the light is reflected, which
    /// hides the ink under it. Changes nothing.
    /// </summary>
    private Pix? NoteGlare(Pix gray)
    {
        if (textBox is null || gray.Depth != 8) return null;
        using Pix? clipped = Leptonica.pixThresholdToBinary(gray, CLIPPED).OrNull();
        if (clipped is null || Leptonica.pixCountPixels(clipped, out int below, IntPtr.Zero) != 0) return null;
        long all = (long)gray.Width * gray.Height;
        glare = all - below >= GLARE_SHARE * all;
        return null;
    }

    /// <summary>
    /// The light of a text box evened out: the paper's brightness under a shadow, a gradient or warm
    /// light brought to one level, so that the threshold sees only the ink (a shadow's edge is not
    /// taken for it).
    /// </summary>
    private Pix? EvenLight(Pix gray) =>
        // Without a box the local threshold follows the light itself, and read photos of text boxes better so.
        textBox is null || gray.Depth != 8 || gray.Width < 64 || gray.Height < 64 ? null : Leptonica.pixBackgroundNormSimple(gray, IntPtr.Zero, IntPtr.Zero).OrNull();

    /// <summary>
    /// Small text scaled up: to <see cref="TARGET_LETTER_HEIGHT"/> where the letters can be
    /// measured (a text box), else to the working width.
    /// </summary>
    private Pix? Enlarge(Pix image)
    {
        float scale = textBox is not null && LetterHeight(image) is { } letters
            ? Math.Min(MAX_UPSCALE, TARGET_LETTER_HEIGHT / letters)
            : UpscaleFor(image.Width);
        if (scale <= 1.05f) return null;
        Pix? scaled = Leptonica.pixScale(image, scale, scale).OrNull();
        if (scaled is not null) enlargement = scale;
        return scaled;
    }

    /// <summary>
    /// Under glare, the contrast stretched tile by tile (each tile's darkest and lightest levels
    /// spread to black and white): ink that the reflection has turned faint comes back dark enough
    /// to read. Tiles with little difference in them (blank paper) are left alone.
    /// </summary>
    private Pix? Stretch(Pix gray)
    {
        if (!glare || gray.Depth != 8) return null;
        int tile = Math.Max(8, gray.Height / STRETCH_TILES);
        return Leptonica.pixContrastNorm(IntPtr.Zero, gray, tile, tile, STRETCH_MIN_DIFFERENCE, 2, 2).OrNull();
    }

    /// <summary>
    /// The brightness buttons' nudge on gray levels that the engine thresholds itself (a text box):
    /// the mid-tones darkened (positive) or lightened, so that more or less of the strokes is ink.
    /// </summary>
    private Pix? Darken(Pix gray) =>
        nudge == 0 || textBox is null || gray.Depth != 8 ? null : Leptonica.pixGammaTRC(IntPtr.Zero, gray, MathF.Exp(-nudge * GAMMA_PER_NUDGE), 0, 255).OrNull();

    /// <summary>The median height of the dark shapes of letter size in a grayscale image; null when there are too few.</summary>
    private static float? LetterHeight(Pix gray)
    {
        if (gray.Depth != 8) return null;
        using Pix? ink = Leptonica.pixThresholdToBinary(gray, INK_LEVEL).OrNull();
        if (ink is null) return null;
        IntPtr boxa = Leptonica.pixConnCompBB(ink, 8);
        if (boxa == IntPtr.Zero) return null;
        try
        {
            int width = gray.Width, height = gray.Height;
            var heights = new List<int>();
            int count = Leptonica.boxaGetCount(boxa);
            for (int i = 0; i < count; i++)
            {
                if (Leptonica.boxaGetBoxGeometry(boxa, i, out _, out _, out int w, out int h) != 0) continue;
                if (h >= 3 && h < height / 4 && w < width / 4) heights.Add(h);
            }
            if (heights.Count < 8) return null;
            heights.Sort();
            return heights[heights.Count / 2];
        }
        finally
        {
            Leptonica.boxaDestroy(ref boxa);
        }
    }

    /// <summary>
    /// Sauvola's local threshold, which follows dim and uneven light; nothing when the image is too
    /// small for its window.
    /// </summary>
    private Pix? Threshold(Pix gray)
    {
        if (gray.Depth != 8) return null;
        // A text box's gray levels, the light evened out, are for the engine to read itself.
        if (textBox is not null) return null;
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

    /// <summary>
    /// The text turned upright (Leptonica's count of ascenders and descenders): a card held
    /// sideways or upside down. A text box lies across the card, so one standing on end is turned
    /// a quarter whatever the count says. Where the count is not sure, <see cref="uprightUncertain"/>
    /// says so, and the reader tries the other way up too.
    /// </summary>
    private Pix? TurnUpright(Pix image)
    {
        // A page of text held upside down is rare; a whole card often is.
        if (textBox is null) return null;
        using Pix? ink = Ink(image);
        if (ink is null) return null;
        int quarters;
        float up, left;
        using (Leptonica.pixOrientCorrect(ink, 0f, 0f, out up, out left, out int rotation, 0)) quarters = rotation / 90 % 4;
        bool onEnd = textBox is not null && image.Height > image.Width;
        if (onEnd && quarters % 2 == 0)
        {
            // The count saw no quarter turn in a box standing on end: turn it and leave its way up open.
            quarters = left >= 0 ? 1 : 3;
            uprightUncertain = true;
        }
        else if (quarters == 0)
        {
            // Upright by the count, or too few letters to tell: a box that may be upside down is read both ways.
            uprightUncertain = textBox is not null && up < MIN_UP_CONFIDENCE;
            return null;
        }
        quarterTurns = quarters;
        return Leptonica.pixRotateOrth(image, quarters).OrNull();
    }

    /// <summary>The image rotated so that its text lines run level, the skew measured on its ink.</summary>
    private static Pix? Deskew(Pix image)
    {
        using Pix? ink = Ink(image);
        if (ink is null || Leptonica.pixFindSkew(ink, out float angle, out float confidence) != 0) return null;
        if (Math.Abs(angle) < MIN_DESKEW_DEGREES || confidence < MIN_SKEW_CONFIDENCE) return null;
        return Leptonica.pixRotate(image, angle * MathF.PI / 180f, image.Depth == 1 ? Leptonica.L_ROTATE_SHEAR : Leptonica.L_ROTATE_AREA_MAP,
            Leptonica.L_BRING_IN_WHITE, 0, 0).OrNull();
    }

    /// <summary>The ink of a black-and-white image (a clone of it) or of gray levels with the light evened out; null for other images.</summary>
    private static Pix? Ink(Pix image) => image.Depth switch
    {
        1 => Leptonica.pixClone(image).OrNull(),
        8 => Leptonica.pixThresholdToBinary(image, INK_LEVEL).OrNull(),
        _ => null,
    };
}
