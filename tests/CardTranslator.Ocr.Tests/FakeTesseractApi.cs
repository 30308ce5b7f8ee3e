using System.Runtime.InteropServices;

namespace CardTranslator.Ocr.Tests;

/// <summary>
/// Stands in for the native engine: records what the wrapper hands over and lets a test choose
/// the engine's answers, so the wrapper's own work can be checked without loading Tesseract.
/// </summary>
internal sealed class FakeTesseractApi : ITesseractApi
{
    private static readonly IntPtr Handle = 0x1000;
    private static readonly IntPtr Iterator = 0x3000;

    private readonly List<IntPtr> liveTexts = [];
    private readonly Dictionary<IntPtr, (int width, int height, int depth)> livePix = [];
    private int nextHandle;
    private List<(string text, bool line, bool paragraph)> words = [];
    private int word;
    private bool iteratorAlive;

    public bool createFails;
    public int initResult;
    public int recognizeResult;
    public string? recognizedText = "text";
    public bool pixReadFails;
    public Exception? throwOnCreate;
    public (int width, int height) imageSize = (100, 50);
    public float skewAngle = 0f;
    public Func<string, float> wordConfidence = _ => 90f;

    public readonly List<string> calls = [];
    public readonly List<IntPtr> endedHandles = [];
    public readonly List<IntPtr> deletedHandles = [];
    public (string name, string value)? variable;
    public byte[]? imageBytes;
    public (int width, int height, int bytesPerPixel, int bytesPerLine)? imageShape;
    public int pixDestroyed;
    public readonly List<string> pipeline = [];
    public int lastImage2Depth;

    public int textsAlive => liveTexts.Count;

    public int pixAlive => livePix.Count;

    public bool iteratorsAlive => iteratorAlive;

    /// <summary>The size and depth of an image the fake made, as long as it lives.</summary>
    public (int width, int height, int depth) Image(IntPtr pix) => livePix[pix];

    public IntPtr TessVersion() => Marshal.StringToHGlobalAnsi("5.fake");

    public IntPtr TessBaseAPICreate()
    {
        calls.Add("Create");
        if (throwOnCreate is not null) throw throwOnCreate;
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
        variable = (name, value);
        variables[name] = value;
        return true;
    }

    public void TessBaseAPISetImage(IntPtr handle, IntPtr imagedata, int width, int height, int bytes_per_pixel, int bytes_per_line)
    {
        calls.Add("SetImage");
        imageShape = (width, height, bytes_per_pixel, bytes_per_line);
        imageBytes = new byte[bytes_per_line * height];
        Marshal.Copy(imagedata, imageBytes, 0, imageBytes.Length);
    }

    public void TessBaseAPISetImage2(IntPtr handle, IntPtr pix)
    {
        Assert.True(livePix.ContainsKey(pix), "the engine was given an image that does not exist");
        calls.Add("SetImage2");
        lastImage2Depth = livePix[pix].depth;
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
        Assert.True(liveTexts.Remove(text), "released a text the engine did not hand out");
        Marshal.FreeCoTaskMem(text);
    }

    public void TessBaseAPIClear(IntPtr handle) => calls.Add("Clear");

    public void TessBaseAPIEnd(IntPtr handle) => endedHandles.Add(handle);

    public void TessBaseAPIDelete(IntPtr handle) => deletedHandles.Add(handle);

    public IntPtr pixRead(string fileName) => pixReadFails ? IntPtr.Zero : NewPix(imageSize.width, imageSize.height, 32);

    public void pixDestroy(ref IntPtr pix)
    {
        Assert.True(livePix.Remove(pix), "destroyed an image that does not exist");
        Marshal.FreeHGlobal(pix);
        pixDestroyed++;
        pix = IntPtr.Zero;
    }

    public void TessBaseAPISetPageSegMode(IntPtr handle, int mode) => calls.Add($"PageSegMode {mode}");

    public IntPtr TessBaseAPIGetIterator(IntPtr handle)
    {
        if (recognizedText is null) return IntPtr.Zero;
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
        Assert.Equal(3, level);
        if (word >= words.Count) return IntPtr.Zero;
        IntPtr text = Marshal.StringToCoTaskMemUTF8(words[word].text);
        liveTexts.Add(text);
        return text;
    }

    public float TessResultIteratorConfidence(IntPtr iterator, int level) => word < words.Count ? wordConfidence(words[word].text) : 0;

    public bool TessResultIteratorNext(IntPtr iterator, int level) => ++word < words.Count;

    public bool TessPageIteratorIsAtBeginningOf(IntPtr pageIterator, int level) =>
        word < words.Count && (level == 2 ? words[word].line : level == 1 && words[word].paragraph);

    public void TessResultIteratorDelete(IntPtr iterator)
    {
        Assert.True(iteratorAlive, "deleted an iterator twice");
        iteratorAlive = false;
    }

    public IntPtr pixCreate(int width, int height, int depth) => NewPix(width, height, depth);

    // The fake keeps each image's pixels right after a header-sized gap in one block.
    public IntPtr pixGetData(IntPtr pix) => pix + 64;

    public int pixGetWpl(IntPtr pix) => Wpl(livePix[pix]);

    public int pixGetWidth(IntPtr pix) => livePix[pix].width;

    public int pixGetHeight(IntPtr pix) => livePix[pix].height;

    public int pixGetDepth(IntPtr pix) => livePix[pix].depth;

    public bool pixReadHeader(string fileName, out int width, out int height)
    {
        (width, height) = pixReadFails ? (0, 0) : imageSize;
        return !pixReadFails;
    }

    public IntPtr pixConvertTo8(IntPtr pix, int cmapflag) => Step("gray", pix, 1f, 8);

    public IntPtr pixConvertTo32(IntPtr pix) => Step("rgb", pix, 1f, 32);

    public IntPtr pixScale(IntPtr pix, float scalex, float scaley) => Step($"scale {scalex:0.##}", pix, scalex, 8);

    public bool pixSauvolaBinarizeTiled(IntPtr pix, int whsize, float factor, int nx, int ny, out IntPtr binary)
    {
        binary = Step($"sauvola {whsize} {factor:0.###}", pix, 1f, 1);
        return true;
    }

    public IntPtr pixSelectBySize(IntPtr pix, int width, int height, int connectivity, int type, int relation) =>
        Step($"large {width}x{height}", pix, 1f, 1);

    public IntPtr pixSubtract(IntPtr pixd, IntPtr pixs1, IntPtr pixs2)
    {
        Assert.Equal(IntPtr.Zero, pixd);
        Assert.True(livePix.ContainsKey(pixs2));
        return Step("subtract", pixs1, 1f, 1);
    }

    public bool pixFindSkew(IntPtr pix, out float angle, out float confidence)
    {
        Assert.True(livePix.ContainsKey(pix));
        (angle, confidence) = (skewAngle, 10f);
        return true;
    }

    public IntPtr pixRotate(IntPtr pix, float angle, int type, int incolor, int width, int height) => Step($"rotate {angle:0.####}", pix, 1f, 1);

    public bool findFileFormat(string fileName, out int format)
    {
        format = 3;
        return true;
    }

    public IntPtr pixReadJpeg(string fileName, int cmapflag, int reduction, int hint) => NewPix(imageSize.width / reduction, imageSize.height / reduction, 32);

    private IntPtr Step(string name, IntPtr source, float scale, int depth)
    {
        Assert.True(livePix.ContainsKey(source), $"{name} was given an image that does not exist");
        pipeline.Add(name);
        (int w, int h, _) = livePix[source];
        return NewPix((int)(w * scale), (int)(h * scale), depth);
    }

    private static int Wpl((int width, int height, int depth) image) => (image.width * image.depth + 31) / 32;

    private IntPtr NewPix(int width, int height, int depth)
    {
        IntPtr pix = Marshal.AllocHGlobal(64 + 4 * Wpl((width, height, depth)) * height);
        livePix[pix] = (width, height, depth);
        return pix;
    }
}
