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
    public const int L_ROTATE_AREA_MAP = 1;
    public const int L_ROTATE_SHEAR = 2;
    public const int L_BRING_IN_WHITE = 1;
    public const int IFF_JFIF_JPEG = 2;
    public const int L_CLONE = 2;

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

    [LibraryImport(NativeModules.Leptonica)]
    internal static partial Pix pixHolesByFilling(Pix pix, int connectivity);

    [LibraryImport(NativeModules.Leptonica)]
    internal static partial Pix pixOr(IntPtr pixd, Pix pixs1, Pix pixs2);

    [LibraryImport(NativeModules.Leptonica)]
    internal static partial Pix pixOpenBrick(IntPtr pixd, Pix pixs, int hsize, int vsize);

    [LibraryImport(NativeModules.Leptonica)]
    internal static partial Pix pixCloseBrick(IntPtr pixd, Pix pixs, int hsize, int vsize);

    [LibraryImport(NativeModules.Leptonica)]
    internal static partial IntPtr pixConnComp(Pix pix, out IntPtr ppixa, int connectivity);

    [LibraryImport(NativeModules.Leptonica)]
    internal static partial int boxaGetCount(IntPtr boxa);

    [LibraryImport(NativeModules.Leptonica)]
    internal static partial int boxaGetBoxGeometry(IntPtr boxa, int index, out int x, out int y, out int w, out int h);

    [LibraryImport(NativeModules.Leptonica)]
    internal static partial void boxaDestroy(ref IntPtr pboxa);

    [LibraryImport(NativeModules.Leptonica)]
    internal static partial Pix pixaGetPix(IntPtr pixa, int index, int accesstype);

    [LibraryImport(NativeModules.Leptonica)]
    internal static partial void pixaDestroy(ref IntPtr ppixa);

    [LibraryImport(NativeModules.Leptonica)]
    internal static unsafe partial Pix pixProjectiveColor(Pix pix, float* vc, uint colorval);

    [LibraryImport(NativeModules.Leptonica)]
    internal static partial IntPtr pixConnCompBB(Pix pix, int connectivity);

    [LibraryImport(NativeModules.Leptonica)]
    internal static partial Pix pixOrientCorrect(Pix pix, float minupconf, float minratio, out float upconf, out float leftconf, out int rotation, int debug);

    [LibraryImport(NativeModules.Leptonica)]
    internal static partial int pixCountPixels(Pix pix, out int count, IntPtr tab8);

    [LibraryImport(NativeModules.Leptonica)]
    internal static partial Pix pixBackgroundNormSimple(Pix pix, IntPtr pixim, IntPtr pixg);

    [LibraryImport(NativeModules.Leptonica)]
    internal static partial Pix pixBackgroundNorm(Pix pix, IntPtr pixim, IntPtr pixg, int sx, int sy, int thresh, int mincount, int bgval, int smoothx, int smoothy);

    [LibraryImport(NativeModules.Leptonica)]
    internal static partial int pixOrientDetect(Pix pix, out float upconf, out float leftconf, int mincount, int debug);

    [LibraryImport(NativeModules.Leptonica)]
    internal static partial Pix pixRotateOrth(Pix pix, int quads);

    [LibraryImport(NativeModules.Leptonica)]
    internal static partial Pix pixAddBorderGeneral(Pix pix, int left, int right, int top, int bot, uint val);

    [LibraryImport(NativeModules.Leptonica)]
    internal static partial Pix pixRemoveBorderGeneral(Pix pix, int left, int right, int top, int bot);

    [LibraryImport(NativeModules.Leptonica)]
    internal static partial Pix pixThresholdToBinary(Pix pix, int thresh);

    [LibraryImport(NativeModules.Leptonica)]
    internal static partial Pix pixGammaTRC(IntPtr pixd, Pix pixs, float gamma, int minval, int maxval);

    [LibraryImport(NativeModules.Leptonica)]
    internal static partial Pix pixClone(Pix pix);

    [LibraryImport(NativeModules.Leptonica)]
    internal static partial Pix pixContrastNorm(IntPtr pixd, Pix pixs, int sx, int sy, int mindiff, int smoothx, int smoothy);
}
