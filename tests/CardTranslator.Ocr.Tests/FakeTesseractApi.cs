/*
 * Answers calls from public fields that a test sets beforehand, and logs many of them in `calls`
 * or in typed fields to assert on afterwards. The recognised text drives both result paths:
 * `TessBaseAPIGetUTF8Text` hands it out whole, while `TessBaseAPIGetIterator` cuts it into `words`
 * that the iterator methods walk through the shared index `word`. Text pointers stay in
 * `liveTexts` until `TessDeleteText` takes them out, so `textsAlive` reveals a leak. The iterator
 * members depend on a prior `TessBaseAPIGetIterator`, which fills the list and resets the index.
 */
using System.Runtime.InteropServices;

namespace CardTranslator.Ocr.Tests;

/// <summary>
/// Stands in for the native engine: records what the wrapper hands over and lets a test choose
/// the engine's answers, so the wrapper's own work can be checked without loading Tesseract.
/// </summary>
internal sealed class FakeTesseractApi : ITesseractApi
{
    /// <summary>
    /// Both values only need to be non-zero and distinct: the wrapper gets them as opaque pointers,
    /// and nothing here reads memory through them.
    /// </summary>
    private static readonly IntPtr Handle = 0x1000;
    private static readonly IntPtr Iterator = 0x3000;

    private readonly List<IntPtr> liveTexts = [];
    private int nextHandle;
    /// <summary>
    /// One entry per word, with flags telling whether it opens a line and whether it opens a
    /// paragraph.
    /// </summary>
    private List<(string text, bool line, bool paragraph)> words = [];
    private int word;
    private bool iteratorAlive;

    public bool createFails;
    public int initResult;
    public int recognizeResult;
    public string? recognizedText = "text";
    public Exception? throwOnCreate;
    public Func<string, float> wordConfidence = _ => 90f;

    public readonly List<string> calls = [];
    public readonly List<IntPtr> endedHandles = [];
    public readonly List<IntPtr> deletedHandles = [];
    public (string name, string value)? variable;
    public byte[]? imageBytes;
    public (int width, int height, int bytesPerPixel, int bytesPerLine)? imageShape;
    /// <summary>The size and depth of the last Leptonica image the engine was given, and its pixels when it was black and white or gray.</summary>
    public (int width, int height, int depth)? lastImage;
    public PreparedImage? lastGivenImage;

    public int textsAlive => liveTexts.Count;

    public bool iteratorsAlive => iteratorAlive;

    public IntPtr TessVersion() => Marshal.StringToHGlobalAnsi("5.fake");

    public IntPtr TessBaseAPICreate()
    {
        calls.Add("Create");
        if (throwOnCreate is not null) throw throwOnCreate;
        // Successive engines get different handles, 0x1000 and then 0x1001, so a test can tell
        // which one was ended or deleted.
        return createFails ? IntPtr.Zero : Handle + nextHandle++;
    }

    public int TessBaseAPIInit3(IntPtr handle, string? dataPath, string? language)
    {
        calls.Add($"Init3 {dataPath} {language}");
        return initResult;
    }

    public readonly Dictionary<string, string> variables = [];

    public bool TessBaseAPISetVariable(IntPtr handle, string name, string value)
    {
        // `variable` holds just the latest setting, while `variables` keeps the last value under
        // each name.
        variable = (name, value);
        variables[name] = value;
        return true;
    }

    public void TessBaseAPISetImage(IntPtr handle, IntPtr imagedata, int width, int height, int bytes_per_pixel, int bytes_per_line)
    {
        calls.Add("SetImage");
        imageShape = (width, height, bytes_per_pixel, bytes_per_line);
        // The pixels are copied during the call, row padding included, so a test can still check
        // them once the caller's buffer is gone.
        imageBytes = new byte[bytes_per_line * height];
        Marshal.Copy(imagedata, imageBytes, 0, imageBytes.Length);
    }

    public void TessBaseAPISetImage2(IntPtr handle, Pix pix)
    {
        Assert.False(pix.IsInvalid || pix.IsClosed, "the engine was given an image that does not exist");
        calls.Add("SetImage2");
        lastImage = (pix.Width, pix.Height, pix.Depth);
        lastGivenImage = PreparedImage.From(pix);
    }

    public int TessBaseAPIRecognize(IntPtr handle, IntPtr monitor)
    {
        calls.Add("Recognize");
        return recognizeResult;
    }

    public IntPtr TessBaseAPIGetUTF8Text(IntPtr handle)
    {
        if (recognizedText is null) return IntPtr.Zero;
        IntPtr text = Marshal.StringToCoTaskMemUTF8(recognizedText);
        liveTexts.Add(text);
        return text;
    }

    public void TessDeleteText(IntPtr text)
    {
        // Taking the pointer off the list before freeing it makes a second release, or a foreign
        // pointer, fail the test instead of corrupting the heap.
        Assert.True(liveTexts.Remove(text), "released a text the engine did not hand out");
        Marshal.FreeCoTaskMem(text);
    }

    public void TessBaseAPIClear(IntPtr handle) => calls.Add("Clear");

    public void TessBaseAPIEnd(IntPtr handle) => endedHandles.Add(handle);

    public void TessBaseAPIDelete(IntPtr handle) => deletedHandles.Add(handle);

    public void TessBaseAPISetPageSegMode(IntPtr handle, int mode) => calls.Add($"PageSegMode {mode}");

    public IntPtr TessBaseAPIGetIterator(IntPtr handle)
    {
        if (recognizedText is null) return IntPtr.Zero;
        // A blank line makes the next word open a paragraph. "Flying\n\nDraw a" gives Flying
        // (line, paragraph), Draw (line, paragraph) and a (neither); with a single line feed, Draw
        // would open a line only.
        words = [];
        bool paragraph = true;
        foreach (string line in recognizedText.Split('\n'))
        {
            if (line.Trim().Length == 0) { paragraph = true; continue; }
            bool first = true;
            foreach (string w in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                words.Add((w, first, first && paragraph));
                first = false;
            }
            paragraph = false;
        }
        word = 0;
        iteratorAlive = true;
        return Iterator;
    }

    public IntPtr TessResultIteratorGetPageIterator(IntPtr iterator) => iterator;

    public IntPtr TessResultIteratorGetUTF8Text(IntPtr iterator, int level)
    {
        // Level 3 is Tesseract's word level, the one size of text this list can serve.
        Assert.Equal(3, level);
        if (word >= words.Count) return IntPtr.Zero;
        IntPtr text = Marshal.StringToCoTaskMemUTF8(words[word].text);
        liveTexts.Add(text);
        return text;
    }

    public float TessResultIteratorConfidence(IntPtr iterator, int level) => word < words.Count ? wordConfidence(words[word].text) : 0;

    /// <summary>
    /// The index starts on the first word, so with two words the first call returns true and the
    /// second false.
    /// </summary>
    public bool TessResultIteratorNext(IntPtr iterator, int level) => ++word < words.Count;

    /// <summary>
    /// Level 2 asks about a text line and level 1 about a paragraph; other levels, or an index past
    /// the end, give false.
    /// </summary>
    public bool TessPageIteratorIsAtBeginningOf(IntPtr pageIterator, int level) =>
        word < words.Count && (level == 2 ? words[word].line : level == 1 && words[word].paragraph);

    public void TessResultIteratorDelete(IntPtr iterator)
    {
        Assert.True(iteratorAlive, "deleted an iterator twice");
        iteratorAlive = false;
    }
}
