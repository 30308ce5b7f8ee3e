namespace CardTranslator.Ocr;

/// <summary>
/// The Tesseract C entry points the wrapper calls, one method per function with the C argument
/// order. The real implementation is <see cref="TesseractNative"/>; tests put a fake in its place
/// to watch what reaches the engine without loading it. Images are Leptonica's, always real.
/// </summary>
internal interface ITesseractApi
{
    IntPtr TessVersion();
    IntPtr TessBaseAPICreate();
    int TessBaseAPIInit3(IntPtr handle, string? dataPath, string? language);
    bool TessBaseAPISetVariable(IntPtr handle, string name, string value);
    void TessBaseAPISetImage(IntPtr handle, IntPtr imagedata, int width, int height, int bytes_per_pixel, int bytes_per_line);
    void TessBaseAPISetImage2(IntPtr handle, Pix pix);
    int TessBaseAPIRecognize(IntPtr handle, IntPtr monitor);
    IntPtr TessBaseAPIGetUTF8Text(IntPtr handle);
    void TessDeleteText(IntPtr text);
    void TessBaseAPIClear(IntPtr handle);
    void TessBaseAPIEnd(IntPtr handle);
    void TessBaseAPIDelete(IntPtr handle);

    // Layout analysis and the recognised words with their confidences.
    void TessBaseAPISetPageSegMode(IntPtr handle, int mode);
    IntPtr TessBaseAPIGetIterator(IntPtr handle);
    IntPtr TessResultIteratorGetPageIterator(IntPtr iterator);
    IntPtr TessResultIteratorGetUTF8Text(IntPtr iterator, int level);
    float TessResultIteratorConfidence(IntPtr iterator, int level);
    bool TessResultIteratorNext(IntPtr iterator, int level);
    bool TessPageIteratorIsAtBeginningOf(IntPtr pageIterator, int level);
    void TessResultIteratorDelete(IntPtr iterator);

}
