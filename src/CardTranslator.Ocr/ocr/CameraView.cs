using System.Buffers;
using System.Numerics;
using System.Runtime.InteropServices;

namespace CardTranslator.Ocr;

/// <summary>
/// What the camera screen makes of a frame: the range prepared for reading, and shown framed by two
/// white lines outside two black ones exactly as the OCR engine will be given it. Shared by the
/// screen and <c>cardtr ocr --camera</c> so that both read alike.
/// </summary>
public static class CameraView
{
    /// <summary>The threshold the screen starts at; the brightness buttons move it from here.</summary>
    public const int DEFAULT_THRESHOLD = 150;

    /// <summary>The frame size the camera screen asks its camera for.</summary>
    public const int CAMERA_WIDTH = 1920;
    public const int CAMERA_HEIGHT = 1080;

    /// <summary>What a frame shows around a picture smaller than it: a dark grey, like a table under a card.</summary>
    public static readonly Color32 SURROUND = new(64, 64, 64, 255);

    /// <summary>Width in pixels of each of the frame's two lines, the white one outside the black one.</summary>
    private const int FRAME_LINES = 2;

    /// <summary>
    /// Puts a picture of <paramref name="width"/> × <paramref name="height"/> pixels (bottom row
    /// first, no larger than the frame) in the middle of a frame of <paramref name="frameWidth"/> ×
    /// <paramref name="frameHeight"/>, at its own scale, the rest of the frame the surround: what a
    /// camera held over a printed card sees. A photo used as a camera frame is placed this way, so
    /// that the range frames a small picture as a whole rather than a middle cut of it enlarged.
    /// </summary>
    public static void PlaceInFrame(ReadOnlySpan<Color32> picture, int width, int height, Span<Color32> frame, int frameWidth, int frameHeight)
    {
        if (width > frameWidth || height > frameHeight) throw new ArgumentException($"a {width} x {height} picture does not fit a {frameWidth} x {frameHeight} frame");
        int x0 = (frameWidth - width) / 2, y0 = (frameHeight - height) / 2;
        if (width < frameWidth || height < frameHeight) frame[..(frameWidth * frameHeight)].Fill(SURROUND);
        for (int row = 0; row < height; row++)
            picture.Slice(row * width, width).CopyTo(frame.Slice((y0 + row) * frameWidth + x0, width));
    }

    /// <summary>
    /// An image file as the camera screen's camera would deliver it: scaled down to fit a
    /// <see cref="CAMERA_WIDTH"/> × <see cref="CAMERA_HEIGHT"/> frame when larger, and placed in
    /// the middle of one. Null with <paramref name="error"/> set when the file cannot be read.
    /// </summary>
    public static Color32[]? ReadFrame(string path, out string? error)
    {
        Color32[]? picture = ImageFile.ReadPixels(path, CAMERA_WIDTH, CAMERA_HEIGHT, out int width, out int height, out error);
        if (picture is null) return null;
        if (width == CAMERA_WIDTH && height == CAMERA_HEIGHT) return picture;
        var frame = new Color32[CAMERA_WIDTH * CAMERA_HEIGHT];
        PlaceInFrame(picture, width, height, frame, CAMERA_WIDTH, CAMERA_HEIGHT);
        return frame;
    }

    /// <summary>
    /// The range of a camera frame (<paramref name="pixels"/>, bottom row first) prepared for
    /// reading, nudged by the user's threshold (positive: more black): what the preview shows and
    /// the engine reads (<see cref="TesseractWrapper_And.Recognize(PreparedImage)"/>). The frame
    /// is left as it was. Null when nothing of the range lies in the image or the preparation
    /// cannot make a black-and-white image of it (a range of a few pixels, Leptonica missing).
    /// Needs no engine and may run on any thread.
    /// </summary>
    public static PreparedImage? Prepare(Color32[] pixels, int width, int height, CameraRange range, int nudge)
    {
        if (!Block(width, height, range, out int x0, out int y0, out int bw, out int bh)) return null;
        try
        {
            // A pooled block: the preview prepares ten times a second and leaves little garbage behind.
            Color32[] block = ArrayPool<Color32>.Shared.Rent(bw * bh);
            try
            {
                for (int row = 0; row < bh; row++)
                    pixels.AsSpan((y0 + row) * width + x0, bw).CopyTo(block.AsSpan(row * bw, bw));
                using Pix? pix = Pix.FromPixels(block, bw, bh);
                if (pix is null) return null;
                var preparation = new ImagePreparation(nudge);
                using Pix? prepared = preparation.Prepare(pix);
                return prepared is null ? null : PreparedImage.From(prepared, preparation);
            }
            finally
            {
                ArrayPool<Color32>.Shared.Return(block);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Shows the range of <paramref name="pixels"/> (bottom row first) as it will be read, in
    /// place, and draws its frame: the <paramref name="prepared"/> image of it (from
    /// <see cref="Prepare"/>), or, without one, each pixel white where red, green or blue exceeds
    /// <paramref name="threshold"/>. When the preparation found the card's text box, the box is
    /// shown where it lies, as it is read (straightened, black and white), outlined, and the rest
    /// of the range, which is not read, dimmed; otherwise the prepared image fills the frame.
    /// Pixels outside the range keep the camera's colours; columns and rows outside the image are skipped.
    /// </summary>
    public static void Render(Color32[] pixels, int width, int height, CameraRange range, int threshold, PreparedImage? prepared)
    {
        if (!Block(width, height, range, out int x0, out int y0, out int bw, out int bh)) return;
        // Inside the frame lines, so that all of what is read is seen.
        int inner = 2 * FRAME_LINES;
        bool drawn = prepared is not null && bw > 2 * inner && bh > 2 * inner;
        if (drawn && prepared!.textBox is { } box) DrawTextBox(pixels, width, x0, y0, bw, bh, prepared, box);
        else if (drawn) prepared!.Draw(pixels, width, x0 + inner, y0 + inner, bw - 2 * inner, bh - 2 * inner);
        DrawFrame(pixels, width, range, x0, x0 + bw - 1, y0, y0 + bh - 1, binarise: drawn ? -1 : threshold);
    }

    /// <summary>The colour of the line drawn round the text box found.</summary>
    public static readonly Color32 BOX_LINE = new(0, 200, 255, 255);

    /// <summary>
    /// The range of <paramref name="bw"/> × <paramref name="bh"/> pixels at (<paramref name="x0"/>, <paramref name="y0"/>)
    /// with the text box as it is read in its place, the rest dimmed, and the box outlined.
    /// </summary>
    private static void DrawTextBox(Color32[] pixels, int stride, int x0, int y0, int bw, int bh, PreparedImage prepared, TextBox box)
    {
        for (int top = 0; top < bh; top++)
        {
            // The box's corners count rows from the top; the pixels from the bottom.
            Span<Color32> row = pixels.AsSpan((y0 + bh - 1 - top) * stride + x0, bw);
            for (int x = 0; x < bw; x++)
            {
                if (prepared.MapFromRange(x + 0.5f, top + 0.5f, out int ix, out int iy)) row[x] = PreparedImage.Gray(prepared.Shade(ix, iy));
                else row[x] = new Color32((byte)(row[x].r / 3), (byte)(row[x].g / 3), (byte)(row[x].b / 3), 255);
            }
        }
        Vector2[] corners = box.Corners;
        for (int k = 0; k < 4; k++) DrawLine(pixels, stride, x0, y0, bw, bh, corners[k], corners[(k + 1) % 4]);
    }

    /// <summary>A line three pixels wide between two points of the range (top-left origin).</summary>
    private static void DrawLine(Color32[] pixels, int stride, int x0, int y0, int bw, int bh, Vector2 from, Vector2 to)
    {
        int steps = (int)Vector2.Distance(from, to) + 1;
        for (int i = 0; i <= steps; i++)
        {
            Vector2 p = Vector2.Lerp(from, to, (float)i / steps);
            for (int dy = -1; dy <= 1; dy++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    int x = (int)p.X + dx, top = (int)p.Y + dy;
                    if (x >= 0 && top >= 0 && x < bw && top < bh) pixels[(y0 + bh - 1 - top) * stride + x0 + x] = BOX_LINE;
                }
            }
        }
    }

    /// <summary>The range's columns and rows, both ends included, clipped to the image; false when none is left.</summary>
    private static bool Block(int width, int height, CameraRange range, out int x0, out int y0, out int bw, out int bh)
    {
        x0 = Math.Max(range.minX, 0);
        y0 = Math.Max(range.minY, 0);
        bw = Math.Min(range.maxX, width - 1) - x0 + 1;
        bh = Math.Min(range.maxY, height - 1) - y0 + 1;
        return bw > 0 && bh > 0;
    }

    /// <summary>
    /// The range's columns min_x to max_x − 1 and rows min_y to max_y − 1 as a block of their own,
    /// clipped to the image, bottom row first: what the screen shows small beside the result when
    /// it has no prepared image. Null when nothing of it lies in the image.
    /// </summary>
    public static Color32[]? CropForOcr(Color32[] pixels, int width, int height, CameraRange range, out int cropWidth, out int cropHeight)
    {
        int x = Math.Max(0, range.minX), y = Math.Max(0, range.minY);
        cropWidth = Math.Min(range.width, width - x);
        cropHeight = Math.Min(range.height, height - y);
        if (cropWidth <= 0 || cropHeight <= 0) return null;
        return Crop(pixels, width, x, y, cropWidth, cropHeight);
    }

    private static Color32[] Crop(Color32[] pixels, int width, int x, int y, int w, int h)
    {
        var block = new Color32[w * h];
        for (int row = 0; row < h; row++)
            pixels.AsSpan((y + row) * width + x, w).CopyTo(block.AsSpan(row * w, w));
        return block;
    }

    /// <summary>
    /// The frame lines over the range, and, when <paramref name="binarise"/> is 0 or more, the fixed
    /// threshold applied to every other pixel of it.
    /// </summary>
    private static void DrawFrame(Color32[] pixels, int width, CameraRange r, int x0, int x1, int y0, int y1, int binarise)
    {
        const uint white = 0xFFFFFFFF, black = 0xFF000000;
        var words = MemoryMarshal.Cast<Color32, uint>(pixels.AsSpan());
        int count = x1 - x0 + 1;
        // 1: outer frame (white), 2: inner frame (black), 0: inside; the outer frame wins.
        Span<byte> columns = count <= 4096 ? stackalloc byte[count] : new byte[count];
        for (int i = x0; i <= x1; i++) columns[i - x0] = FrameClass(i, r.minX, r.maxX);
        // Columns strictly inside the inner frame, relative to x0.
        int inner0 = Math.Max(x0, r.minX + 4) - x0, inner1 = Math.Min(x1, r.maxX - 4) - x0;
        for (int j = y0; j <= y1; j++)
        {
            byte rowClass = FrameClass(j, r.minY, r.maxY);
            var row = words.Slice(j * width + x0, count);
            if (rowClass == 1) { row.Fill(white); continue; }
            if (rowClass == 2)
            {
                for (int k = 0; k < row.Length; k++) row[k] = columns[k] == 1 ? white : black;
                continue;
            }
            for (int k = 0; k < row.Length; k++)
            {
                if (k == inner0 && inner1 >= inner0)
                {
                    if (binarise >= 0) Binarise(row.Slice(inner0, inner1 - inner0 + 1), binarise);
                    k = inner1;
                    continue;
                }
                byte c = columns[k];
                if (c == 1) row[k] = white;
                else if (c == 2) row[k] = black;
                else if (binarise >= 0) row[k] = Binarise(row[k], binarise);
            }
        }
    }

    private static uint Binarise(uint p, int threshold) =>
        // Memory order is red, green, blue, alpha: red is the lowest byte.
        (p & 0xFF) > threshold || ((p >> 8) & 0xFF) > threshold || ((p >> 16) & 0xFF) > threshold ? 0xFFFFFFFF : 0xFF000000;

    private static void Binarise(Span<uint> span, int threshold)
    {
        int k = 0;
        if (Vector.IsHardwareAccelerated && span.Length >= Vector<uint>.Count)
        {
            var t = new Vector<uint>((uint)threshold);
            var bytes = new Vector<uint>(0xFF);
            var white = new Vector<uint>(0xFFFFFFFF);
            var black = new Vector<uint>(0xFF000000);
            for (; k <= span.Length - Vector<uint>.Count; k += Vector<uint>.Count)
            {
                var p = new Vector<uint>(span[k..]);
                var above = Vector.GreaterThan(p & bytes, t)
                    | Vector.GreaterThan(Vector.ShiftRightLogical(p, 8) & bytes, t)
                    | Vector.GreaterThan(Vector.ShiftRightLogical(p, 16) & bytes, t);
                Vector.ConditionalSelect(above, white, black).CopyTo(span[k..]);
            }
        }
        for (; k < span.Length; k++) span[k] = Binarise(span[k], threshold);
    }

    private static byte FrameClass(int v, int min, int max)
    {
        if (v == min || v == min + 1 || v == max - 1 || v == max) return 1;
        if (v == min + 2 || v == min + 3 || v == max - 3 || v == max - 2) return 2;
        return 0;
    }
}
