using System.Runtime.InteropServices;

namespace CardTranslator.Ocr;

/// <summary>
/// The Tesseract 5 C API ("libtess") bound by P/Invoke; the module name is resolved to the
/// installed library by <see cref="NativeModules"/>. Leptonica's functions are in <see cref="Leptonica"/>.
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

    public void TessBaseAPISetImage2(IntPtr handle, Pix pix) => Native.TessBaseAPISetImage2(handle, pix);

    public int TessBaseAPIRecognize(IntPtr handle, IntPtr monitor) => Native.TessBaseAPIRecognize(handle, monitor);

    public IntPtr TessBaseAPIGetUTF8Text(IntPtr handle) => Native.TessBaseAPIGetUTF8Text(handle);

    public void TessDeleteText(IntPtr text) => Native.TessDeleteText(text);

    public void TessBaseAPIClear(IntPtr handle) => Native.TessBaseAPIClear(handle);

    public void TessBaseAPIEnd(IntPtr handle) => Native.TessBaseAPIEnd(handle);

    public void TessBaseAPIDelete(IntPtr handle) => Native.TessBaseAPIDelete(handle);

    public void TessBaseAPISetPageSegMode(IntPtr handle, int mode) => Native.TessBaseAPISetPageSegMode(handle, mode);

    public IntPtr TessBaseAPIGetIterator(IntPtr handle) => Native.TessBaseAPIGetIterator(handle);

    public IntPtr TessResultIteratorGetPageIterator(IntPtr iterator) => Native.TessResultIteratorGetPageIterator(iterator);

    public IntPtr TessResultIteratorGetUTF8Text(IntPtr iterator, int level) => Native.TessResultIteratorGetUTF8Text(iterator, level);

    public float TessResultIteratorConfidence(IntPtr iterator, int level) => Native.TessResultIteratorConfidence(iterator, level);

    public bool TessResultIteratorNext(IntPtr iterator, int level) => Native.TessResultIteratorNext(iterator, level) != 0;

    public bool TessPageIteratorIsAtBeginningOf(IntPtr pageIterator, int level) => Native.TessPageIteratorIsAtBeginningOf(pageIterator, level) != 0;

    public void TessResultIteratorDelete(IntPtr iterator) => Native.TessResultIteratorDelete(iterator);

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
        internal static partial void TessBaseAPISetImage2(IntPtr handle, Pix pix);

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
    }
}
