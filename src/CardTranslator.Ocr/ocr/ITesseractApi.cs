namespace CardTranslator.Ocr;

/// <summary>
/// The Tesseract and Leptonica C entry points the wrapper calls, one method per function with the
/// C argument order. The real implementation is <see cref="TesseractNative"/>; tests put a fake in
/// its place to watch what reaches the engine without loading it.
/// </summary>
internal interface ITesseractApi
{
    IntPtr TessVersion();
    IntPtr TessBaseAPICreate();
    int TessBaseAPIInit3(IntPtr handle, string? dataPath, string? language);
    bool TessBaseAPISetVariable(IntPtr handle, string name, string value);
    void TessBaseAPISetImage(IntPtr handle, IntPtr imagedata, int width, int height, int bytes_per_pixel, int bytes_per_line);
    void TessBaseAPISetImage2(IntPtr handle, IntPtr pix);
    int TessBaseAPIRecognize(IntPtr handle, IntPtr monitor);
    IntPtr TessBaseAPIGetUTF8Text(IntPtr handle);
    void TessDeleteText(IntPtr text);
    void TessBaseAPIClear(IntPtr handle);
    void TessBaseAPIEnd(IntPtr handle);
    void TessBaseAPIDelete(IntPtr handle);
    IntPtr pixRead(string fileName);
    void pixDestroy(ref IntPtr pix);

    // Layout analysis and the recognised words with their confidences.
    void TessBaseAPISetPageSegMode(IntPtr handle, int mode);
    IntPtr TessBaseAPIGetIterator(IntPtr handle);
    IntPtr TessResultIteratorGetPageIterator(IntPtr iterator);
    IntPtr TessResultIteratorGetUTF8Text(IntPtr iterator, int level);
    float TessResultIteratorConfidence(IntPtr iterator, int level);
    bool TessResultIteratorNext(IntPtr iterator, int level);
    bool TessPageIteratorIsAtBeginningOf(IntPtr pageIterator, int level);
    void TessResultIteratorDelete(IntPtr iterator);

    // Leptonica images and the preprocessing of camera images.
    IntPtr pixCreate(int width, int height, int depth);
    IntPtr pixGetData(IntPtr pix);
    int pixGetWpl(IntPtr pix);
    int pixGetWidth(IntPtr pix);
    int pixGetHeight(IntPtr pix);
    int pixGetDepth(IntPtr pix);
    bool pixReadHeader(string fileName, out int width, out int height);
    IntPtr pixConvertTo8(IntPtr pix, int cmapflag);
    IntPtr pixConvertTo32(IntPtr pix);
    IntPtr pixScale(IntPtr pix, float scalex, float scaley);
    bool pixSauvolaBinarizeTiled(IntPtr pix, int whsize, float factor, int nx, int ny, out IntPtr binary);
    IntPtr pixSelectBySize(IntPtr pix, int width, int height, int connectivity, int type, int relation);
    IntPtr pixSubtract(IntPtr pixd, IntPtr pixs1, IntPtr pixs2);
    bool pixFindSkew(IntPtr pix, out float angle, out float confidence);
    IntPtr pixRotate(IntPtr pix, float angle, int type, int incolor, int width, int height);
    bool findFileFormat(string fileName, out int format);
    IntPtr pixReadJpeg(string fileName, int cmapflag, int reduction, int hint);
}
