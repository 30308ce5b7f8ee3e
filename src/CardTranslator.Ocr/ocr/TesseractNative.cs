using System.Runtime.InteropServices;

namespace CardTranslator.Ocr;

/// <summary>
/// The Tesseract 5 C API ("libtess") and Leptonica ("liblept") bound by P/Invoke. The two module
/// names are resolved to the installed libraries by <see cref="NativeModules"/>.
/// </summary>
internal sealed partial class TesseractNative : ITesseractApi
{
    public static readonly TesseractNative Instance = new();

    private TesseractNative()
    {
    }

    // The entry points that can be the first call into a module load it explicitly, so that a
    // missing library fails with a message naming it rather than the runtime's generic one.
    public IntPtr TessVersion()
    {
        NativeModules.Load(NativeModules.Tesseract);
        return Native.TessVersion();
    }

    public IntPtr TessBaseAPICreate()
    {
        NativeModules.Load(NativeModules.Tesseract);
        return Native.TessBaseAPICreate();
    }

    public int TessBaseAPIInit3(IntPtr handle, string? dataPath, string? language) =>
        Native.TessBaseAPIInit3(handle, dataPath, language);

    public bool TessBaseAPISetVariable(IntPtr handle, string name, string value) =>
        Native.TessBaseAPISetVariable(handle, name, value) != 0;

    public void TessBaseAPISetImage(IntPtr handle, IntPtr imagedata, int width, int height, int bytes_per_pixel, int bytes_per_line) =>
        Native.TessBaseAPISetImage(handle, imagedata, width, height, bytes_per_pixel, bytes_per_line);

    public void TessBaseAPISetImage2(IntPtr handle, IntPtr pix) => Native.TessBaseAPISetImage2(handle, pix);

    public int TessBaseAPIRecognize(IntPtr handle, IntPtr monitor) => Native.TessBaseAPIRecognize(handle, monitor);

    public IntPtr TessBaseAPIGetUTF8Text(IntPtr handle) => Native.TessBaseAPIGetUTF8Text(handle);

    public void TessDeleteText(IntPtr text) => Native.TessDeleteText(text);

    public void TessBaseAPIClear(IntPtr handle) => Native.TessBaseAPIClear(handle);

    public void TessBaseAPIEnd(IntPtr handle) => Native.TessBaseAPIEnd(handle);

    public void TessBaseAPIDelete(IntPtr handle) => Native.TessBaseAPIDelete(handle);

    public IntPtr pixRead(string fileName)
    {
        NativeModules.Load(NativeModules.Leptonica);
        return Native.pixRead(fileName);
    }

    public void pixDestroy(ref IntPtr pix) => Native.pixDestroy(ref pix);

    public void TessBaseAPISetPageSegMode(IntPtr handle, int mode) => Native.TessBaseAPISetPageSegMode(handle, mode);

    public IntPtr TessBaseAPIGetIterator(IntPtr handle) => Native.TessBaseAPIGetIterator(handle);

    public IntPtr TessResultIteratorGetPageIterator(IntPtr iterator) => Native.TessResultIteratorGetPageIterator(iterator);

    public IntPtr TessResultIteratorGetUTF8Text(IntPtr iterator, int level) => Native.TessResultIteratorGetUTF8Text(iterator, level);

    public float TessResultIteratorConfidence(IntPtr iterator, int level) => Native.TessResultIteratorConfidence(iterator, level);

    public bool TessResultIteratorNext(IntPtr iterator, int level) => Native.TessResultIteratorNext(iterator, level) != 0;

    public bool TessPageIteratorIsAtBeginningOf(IntPtr pageIterator, int level) => Native.TessPageIteratorIsAtBeginningOf(pageIterator, level) != 0;

    public void TessResultIteratorDelete(IntPtr iterator) => Native.TessResultIteratorDelete(iterator);

    public IntPtr pixCreate(int width, int height, int depth)
    {
        NativeModules.Load(NativeModules.Leptonica);
        return Native.pixCreate(width, height, depth);
    }

    public IntPtr pixGetData(IntPtr pix) => Native.pixGetData(pix);

    public int pixGetWpl(IntPtr pix) => Native.pixGetWpl(pix);

    public int pixGetWidth(IntPtr pix) => Native.pixGetWidth(pix);

    public int pixGetHeight(IntPtr pix) => Native.pixGetHeight(pix);

    public int pixGetDepth(IntPtr pix) => Native.pixGetDepth(pix);

    public bool pixReadHeader(string fileName, out int width, out int height)
    {
        NativeModules.Load(NativeModules.Leptonica);
        width = height = 0;
        return Native.pixReadHeader(fileName, out _, out width, out height, out _, out _, out _) == 0;
    }

    public IntPtr pixConvertTo8(IntPtr pix, int cmapflag) => Native.pixConvertTo8(pix, cmapflag);

    public IntPtr pixConvertTo32(IntPtr pix) => Native.pixConvertTo32(pix);

    public IntPtr pixScale(IntPtr pix, float scalex, float scaley) => Native.pixScale(pix, scalex, scaley);

    public bool pixSauvolaBinarizeTiled(IntPtr pix, int whsize, float factor, int nx, int ny, out IntPtr binary)
    {
        binary = IntPtr.Zero;
        return Native.pixSauvolaBinarizeTiled(pix, whsize, factor, nx, ny, IntPtr.Zero, out binary) == 0;
    }

    public IntPtr pixSelectBySize(IntPtr pix, int width, int height, int connectivity, int type, int relation) =>
        Native.pixSelectBySize(pix, width, height, connectivity, type, relation, out _);

    public IntPtr pixSubtract(IntPtr pixd, IntPtr pixs1, IntPtr pixs2) => Native.pixSubtract(pixd, pixs1, pixs2);

    public bool pixFindSkew(IntPtr pix, out float angle, out float confidence) =>
        Native.pixFindSkew(pix, out angle, out confidence) == 0;

    public IntPtr pixRotate(IntPtr pix, float angle, int type, int incolor, int width, int height) =>
        Native.pixRotate(pix, angle, type, incolor, width, height);

    public bool findFileFormat(string fileName, out int format)
    {
        NativeModules.Load(NativeModules.Leptonica);
        return Native.findFileFormat(fileName, out format) == 0;
    }

    public IntPtr pixReadJpeg(string fileName, int cmapflag, int reduction, int hint) =>
        Native.pixReadJpeg(fileName, cmapflag, reduction, IntPtr.Zero, hint);

    private static partial class Native
    {
        [LibraryImport(NativeModules.Tesseract)]
        internal static partial IntPtr TessVersion();

        [LibraryImport(NativeModules.Tesseract)]
        internal static partial IntPtr TessBaseAPICreate();

        [LibraryImport(NativeModules.Tesseract, StringMarshalling = StringMarshalling.Utf8)]
        internal static partial int TessBaseAPIInit3(IntPtr handle, string? datapath, string? language);

        [LibraryImport(NativeModules.Tesseract, StringMarshalling = StringMarshalling.Utf8)]
        internal static partial int TessBaseAPISetVariable(IntPtr handle, string name, string value);

        [LibraryImport(NativeModules.Tesseract)]
        internal static partial void TessBaseAPISetImage(IntPtr handle, IntPtr imagedata, int width, int height, int bytes_per_pixel, int bytes_per_line);

        [LibraryImport(NativeModules.Tesseract)]
        internal static partial void TessBaseAPISetImage2(IntPtr handle, IntPtr pix);

        [LibraryImport(NativeModules.Tesseract)]
        internal static partial int TessBaseAPIRecognize(IntPtr handle, IntPtr monitor);

        [LibraryImport(NativeModules.Tesseract)]
        internal static partial IntPtr TessBaseAPIGetUTF8Text(IntPtr handle);

        [LibraryImport(NativeModules.Tesseract)]
        internal static partial void TessDeleteText(IntPtr text);

        [LibraryImport(NativeModules.Tesseract)]
        internal static partial void TessBaseAPIClear(IntPtr handle);

        [LibraryImport(NativeModules.Tesseract)]
        internal static partial void TessBaseAPIEnd(IntPtr handle);

        [LibraryImport(NativeModules.Tesseract)]
        internal static partial void TessBaseAPIDelete(IntPtr handle);

        [LibraryImport(NativeModules.Leptonica, StringMarshalling = StringMarshalling.Utf8)]
        internal static partial IntPtr pixRead(string filename);

        [LibraryImport(NativeModules.Leptonica)]
        internal static partial void pixDestroy(ref IntPtr ppix);

        [LibraryImport(NativeModules.Tesseract)]
        internal static partial void TessBaseAPISetPageSegMode(IntPtr handle, int mode);

        [LibraryImport(NativeModules.Tesseract)]
        internal static partial IntPtr TessBaseAPIGetIterator(IntPtr handle);

        [LibraryImport(NativeModules.Tesseract)]
        internal static partial IntPtr TessResultIteratorGetPageIterator(IntPtr iterator);

        [LibraryImport(NativeModules.Tesseract)]
        internal static partial IntPtr TessResultIteratorGetUTF8Text(IntPtr iterator, int level);

        [LibraryImport(NativeModules.Tesseract)]
        internal static partial float TessResultIteratorConfidence(IntPtr iterator, int level);

        [LibraryImport(NativeModules.Tesseract)]
        internal static partial int TessResultIteratorNext(IntPtr iterator, int level);

        [LibraryImport(NativeModules.Tesseract)]
        internal static partial int TessPageIteratorIsAtBeginningOf(IntPtr pageIterator, int level);

        [LibraryImport(NativeModules.Tesseract)]
        internal static partial void TessResultIteratorDelete(IntPtr iterator);

        [LibraryImport(NativeModules.Leptonica)]
        internal static partial IntPtr pixCreate(int width, int height, int depth);

        [LibraryImport(NativeModules.Leptonica)]
        internal static partial IntPtr pixGetData(IntPtr pix);

        [LibraryImport(NativeModules.Leptonica)]
        internal static partial int pixGetWpl(IntPtr pix);

        [LibraryImport(NativeModules.Leptonica)]
        internal static partial int pixGetWidth(IntPtr pix);

        [LibraryImport(NativeModules.Leptonica)]
        internal static partial int pixGetHeight(IntPtr pix);

        [LibraryImport(NativeModules.Leptonica)]
        internal static partial int pixGetDepth(IntPtr pix);

        [LibraryImport(NativeModules.Leptonica, StringMarshalling = StringMarshalling.Utf8)]
        internal static partial int pixReadHeader(string filename, out int format, out int width, out int height, out int bps, out int spp, out int iscmap);

        [LibraryImport(NativeModules.Leptonica)]
        internal static partial IntPtr pixConvertTo8(IntPtr pix, int cmapflag);

        [LibraryImport(NativeModules.Leptonica)]
        internal static partial IntPtr pixConvertTo32(IntPtr pix);

        [LibraryImport(NativeModules.Leptonica)]
        internal static partial IntPtr pixScale(IntPtr pix, float scalex, float scaley);

        [LibraryImport(NativeModules.Leptonica)]
        internal static partial int pixSauvolaBinarizeTiled(IntPtr pix, int whsize, float factor, int nx, int ny, IntPtr ppixth, out IntPtr ppixd);

        [LibraryImport(NativeModules.Leptonica)]
        internal static partial IntPtr pixSelectBySize(IntPtr pix, int width, int height, int connectivity, int type, int relation, out int changed);

        [LibraryImport(NativeModules.Leptonica)]
        internal static partial IntPtr pixSubtract(IntPtr pixd, IntPtr pixs1, IntPtr pixs2);

        [LibraryImport(NativeModules.Leptonica)]
        internal static partial int pixFindSkew(IntPtr pix, out float angle, out float conf);

        [LibraryImport(NativeModules.Leptonica)]
        internal static partial IntPtr pixRotate(IntPtr pix, float angle, int type, int incolor, int width, int height);

        [LibraryImport(NativeModules.Leptonica, StringMarshalling = StringMarshalling.Utf8)]
        internal static partial int findFileFormat(string filename, out int format);

        [LibraryImport(NativeModules.Leptonica, StringMarshalling = StringMarshalling.Utf8)]
        internal static partial IntPtr pixReadJpeg(string filename, int cmapflag, int reduction, IntPtr pnwarn, int hint);
    }
}
