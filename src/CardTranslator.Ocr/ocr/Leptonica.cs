using System.Runtime.InteropServices;

namespace CardTranslator.Ocr;

/// <summary>
/// Leptonica's C functions that this library calls, bound by P/Invoke with the C argument order.
/// Images come and go as <see cref="Pix"/>, which destroys each once; a function that fails
/// returns an invalid <see cref="Pix"/>. The module is loaded by <see cref="NativeModules"/>: the
/// functions that can be the first call into it (<see cref="Pix.Create"/>, reading a file) load
/// it explicitly, so that a missing library is named in the error.
/// </summary>
internal static partial class Leptonica
{
    // Constants of Leptonica's headers.
    public const int L_SELECT_IF_BOTH = 6;
    public const int L_SELECT_IF_GT = 2;
    public const int L_ROTATE_SHEAR = 2;
    public const int L_BRING_IN_WHITE = 1;
    public const int IFF_JFIF_JPEG = 2;

    [LibraryImport(NativeModules.Leptonica)]
    internal static partial void pixDestroy(ref IntPtr ppix);

    [LibraryImport(NativeModules.Leptonica)]
    internal static partial Pix pixCreate(int width, int height, int depth);

    [LibraryImport(NativeModules.Leptonica)]
    internal static partial IntPtr pixGetData(Pix pix);

    [LibraryImport(NativeModules.Leptonica)]
    internal static partial int pixGetWpl(Pix pix);

    [LibraryImport(NativeModules.Leptonica)]
    internal static partial int pixGetWidth(Pix pix);

    [LibraryImport(NativeModules.Leptonica)]
    internal static partial int pixGetHeight(Pix pix);

    [LibraryImport(NativeModules.Leptonica)]
    internal static partial int pixGetDepth(Pix pix);

    [LibraryImport(NativeModules.Leptonica, StringMarshalling = StringMarshalling.Utf8)]
    internal static partial Pix pixRead(string filename);

    [LibraryImport(NativeModules.Leptonica, StringMarshalling = StringMarshalling.Utf8)]
    internal static partial int pixReadHeader(string filename, out int format, out int width, out int height, out int bps, out int spp, out int iscmap);

    [LibraryImport(NativeModules.Leptonica, StringMarshalling = StringMarshalling.Utf8)]
    internal static partial int findFileFormat(string filename, out int format);

    [LibraryImport(NativeModules.Leptonica, StringMarshalling = StringMarshalling.Utf8)]
    internal static partial Pix pixReadJpeg(string filename, int cmapflag, int reduction, IntPtr pnwarn, int hint);

    [LibraryImport(NativeModules.Leptonica)]
    internal static partial Pix pixConvertTo8(Pix pix, int cmapflag);

    [LibraryImport(NativeModules.Leptonica)]
    internal static partial Pix pixConvertTo32(Pix pix);

    [LibraryImport(NativeModules.Leptonica)]
    internal static partial Pix pixScale(Pix pix, float scalex, float scaley);

    [LibraryImport(NativeModules.Leptonica)]
    internal static partial int pixSauvolaBinarizeTiled(Pix pix, int whsize, float factor, int nx, int ny, IntPtr ppixth, out Pix ppixd);

    [LibraryImport(NativeModules.Leptonica)]
    internal static partial Pix pixSelectBySize(Pix pix, int width, int height, int connectivity, int type, int relation, out int changed);

    [LibraryImport(NativeModules.Leptonica)]
    internal static partial Pix pixSubtract(IntPtr pixd, Pix pixs1, Pix pixs2);

    [LibraryImport(NativeModules.Leptonica)]
    internal static partial int pixFindSkew(Pix pix, out float angle, out float conf);

    [LibraryImport(NativeModules.Leptonica)]
    internal static partial Pix pixRotate(Pix pix, float angle, int type, int incolor, int width, int height);
}
