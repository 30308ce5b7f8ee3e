using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace CardTranslator.Ocr;

/// <summary>
/// A Leptonica image this program owns: destroyed exactly once, when it is disposed (or, if that
/// was forgotten, when it is collected). Leptonica's functions take and return it directly
/// (<see cref="Leptonica"/>), so a step that makes a new image needs no clean-up code of its own.
/// A function that fails returns an invalid one; <see cref="OrNull"/> turns that into null.
/// </summary>
internal sealed class Pix : SafeHandle
{
    /// <summary>For the interop marshaller, which fills in the handle a native function returns.</summary>
    public Pix()
        : base(IntPtr.Zero, ownsHandle: true)
    {
    }

    public override bool IsInvalid => handle == IntPtr.Zero;

    public int Width => Leptonica.pixGetWidth(this);

    public int Height => Leptonica.pixGetHeight(this);

    public int Depth => Leptonica.pixGetDepth(this);

    /// <summary>32-bit words per row of pixels.</summary>
    public int Wpl => Leptonica.pixGetWpl(this);

    /// <summary>The image, or null (the invalid handle disposed) when the function that made it failed.</summary>
    public Pix? OrNull()
    {
        if (!IsInvalid) return this;
        Dispose();
        return null;
    }

    /// <summary>A new blank image, or null when Leptonica cannot make one.</summary>
    public static Pix? Create(int width, int height, int depth)
    {
        NativeModules.Load(NativeModules.Leptonica);
        return Leptonica.pixCreate(width, height, depth).OrNull();
    }

    /// <summary>
    /// The pixel rows as 32-bit words (<see cref="Wpl"/> a row, the top row first), valid while
    /// the image lives and the caller holds it.
    /// </summary>
    public unsafe Span<uint> Words() => new((void*)Leptonica.pixGetData(this), checked(Wpl * Height));

    /// <summary>
    /// A 32-bit image of <paramref name="width"/> × <paramref name="height"/> pixels given bottom
    /// row first (as textures and camera frames hold them), top row first as Leptonica keeps it,
    /// red in the highest byte of each word. Null when Leptonica cannot make one.
    /// </summary>
    public static Pix? FromPixels(ReadOnlySpan<Color32> bottomUp, int width, int height)
    {
        Pix? pix = Create(width, height, 32);
        if (pix is null) return null;
        ReadOnlySpan<uint> source = MemoryMarshal.Cast<Color32, uint>(bottomUp[..(width * height)]);
        Span<uint> target = pix.Words();
        int wpl = pix.Wpl;
        // In memory a pixel is red, green, blue, alpha; read as a little-endian word, red is lowest.
        for (int row = 0; row < height; row++)
            BinaryPrimitives.ReverseEndianness(source.Slice((height - 1 - row) * width, width), target.Slice(row * wpl, width));
        return pix;
    }

    /// <summary>The pixels of a 32-bit image bottom row first, red, green, blue, alpha in memory, opaque.</summary>
    public Color32[] ToBottomUpPixels()
    {
        int width = Width, height = Height, wpl = Wpl;
        var colors = new Color32[checked(width * height)];
        ReadOnlySpan<uint> source = Words();
        Span<uint> target = MemoryMarshal.Cast<Color32, uint>(colors.AsSpan());
        for (int row = 0; row < height; row++)
            BinaryPrimitives.ReverseEndianness(source.Slice(row * wpl, width), target.Slice((height - 1 - row) * width, width));
        // Leptonica leaves alpha 0 in images without one; a camera frame is opaque (alpha is the high byte).
        foreach (ref uint word in target) word |= 0xFF000000;
        return colors;
    }

    protected override bool ReleaseHandle()
    {
        IntPtr pix = handle;
        Leptonica.pixDestroy(ref pix);
        return true;
    }
}
