using System.Runtime.InteropServices;

namespace CardTranslator.Ocr;

/// <summary>
/// One Tesseract engine behind a small object interface: initialise for a language, recognise
/// text from 32-bit pixels, a texture or an image file, close. Recognition is restricted to
/// <see cref="CHAR_WHITELIST"/>. No operation throws: failures return false or null and leave a
/// readable message in <see cref="errorMsg"/>. Not safe for concurrent use; one thread at a time.
/// </summary>
public sealed partial class TesseractWrapper_And : IDisposable
{
    /// <summary>The only characters the engine is allowed to recognise: rules text needs no others.</summary>
    public const string CHAR_WHITELIST = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789'.;:\"()+-/,\u2022";

    /// <summary>
    /// The value given to the engine: the whitelist, the braces and brackets of mana and loyalty
    /// symbols as they are printed in text ({T}, {2}{U}, [-2]), and the space. Without the braces
    /// the engine reads every {2} as (2) or 42; without the space, Tesseract 5's LSTM recogniser
    /// runs all words of a line together ("Whenthiscreatureenters,").
    /// </summary>
    internal const string ENGINE_WHITELIST = CHAR_WHITELIST + "{}[] ";

    /// <summary>Tesseract's automatic page segmentation: text blocks found, art and frames left out, lines in reading order.</summary>
    internal const int PSM_AUTO = 3;

    /// <summary>The largest image a recognition decodes (about 100 megapixels); a larger one would take gigabytes.</summary>
    public const long MAX_IMAGE_PIXELS = 100_000_000;

    /// <summary>A reading whose mean word confidence reaches this is taken to be of upright text.</summary>
    private const float SURE_READING = 80f;

    private const int RIL_PARA = 1;
    private const int RIL_TEXTLINE = 2;
    private const int RIL_WORD = 3;

    private readonly ITesseractApi api;

    public TesseractWrapper_And()
        : this(TesseractNative.Instance)
    {
    }

    internal TesseractWrapper_And(ITesseractApi api)
    {
        this.api = api;
    }

    /// <summary>The engine instance; zero while not initialised and after <see cref="Close"/>.</summary>
    public IntPtr tessHandle { get; private set; }

    /// <summary>Message of the last failure; null until one occurs, never cleared by a success.</summary>
    public string? errorMsg { get; private set; }

    /// <summary>Milliseconds the engine's recognition step took in the last <see cref="Recognize"/>.</summary>
    public long recognizeRawTime { get; private set; }

    /// <summary>Milliseconds the engine's recognition step took in the last <see cref="RecognizeFromFile"/>.</summary>
    public long recognizeFileRawTime { get; private set; }

    /// <summary>When true (the default) the engine drops its image and results after each recognition.</summary>
    public bool bClearEveryStep { get; set; } = true;

    /// <summary>
    /// When true (the default) every image is prepared for reading before recognition (grayscale,
    /// small text scaled up, a local threshold, frame and art removed, skew corrected) and lines the
    /// engine is unsure of are left out; when false the pixels reach the engine as they are.
    /// </summary>
    public bool bPreprocess { get; set; } = true;

    /// <summary>Shifts the automatic threshold of the preparation: positive turns more of the image black.</summary>
    public int thresholdNudge { get; set; }

    /// <summary>
    /// Whether the last recognition kept the reading of its image turned upside down: the text's
    /// way up was unsure, and that reading was the surer one. What is shown of the image as read
    /// is then to be turned too.
    /// </summary>
    public bool readUpsideDown { get; private set; }

    /// <summary>Why the last <see cref="RecognizeFromFile"/> could not read its image; null when it could.</summary>
    public string? lastReadError { get; private set; }

    /// <summary>
    /// (Re)creates the engine and initialises it for <paramref name="lang"/> with the trained data in
    /// <paramref name="dataPath"/>. Without a data path the packaged trained data is installed into
    /// the private data folder first (on first use) and used from there.
    /// </summary>
    public bool Init(string? lang, string? dataPath = null)
    {
        if (tessHandle != IntPtr.Zero) Close();
        try
        {
            tessHandle = api.TessBaseAPICreate();
            if (tessHandle == IntPtr.Zero)
            {
                errorMsg = "TessAPICreate failed";
                return false;
            }
            if (dataPath is null)
            {
                if (!prepareTessdata(false))
                {
                    Close();
                    return false;
                }
                dataPath = destPath;
            }
            if (DamagedTrainedData(dataPath, lang) is { } damaged)
            {
                Close();
                errorMsg = damaged;
                return false;
            }
            if (api.TessBaseAPIInit3(tessHandle, dataPath, lang) == 0)
            {
                api.TessBaseAPISetVariable(tessHandle, "tessedit_char_whitelist", ENGINE_WHITELIST);
                api.TessBaseAPISetPageSegMode(tessHandle, PSM_AUTO);
                // The engine's progress notes ("Estimating resolution as 300") would reach the terminal.
                if (!OperatingSystem.IsWindows()) api.TessBaseAPISetVariable(tessHandle, "debug_file", "/dev/null");
                return true;
            }
            Close();
            errorMsg = "TessAPIInit failed\r\n" + "\r\ndataPath:" + dataPath + "\r\nlang:" + lang + "\r\n";
            return false;
        }
        catch (Exception e)
        {
            Close();
            errorMsg = "Init() catch:\r\n" + e.Message + (e.StackTrace is { } stack ? "\r\n" + stack : "");
            return false;
        }
    }

    /// <summary>
    /// Why the trained data of a language ("eng", or several as "eng+osd") in the folder must not
    /// reach the engine, which ends the process on some damaged files instead of failing; null when
    /// every file that is there has a sound table of contents.
    /// </summary>
    private static string? DamagedTrainedData(string? dataPath, string? lang)
    {
        if (string.IsNullOrEmpty(dataPath) || string.IsNullOrEmpty(lang)) return null;
        foreach (string language in lang.Split('+', StringSplitOptions.RemoveEmptyEntries))
        {
            string file = Path.Join(dataPath, language + ".traineddata");
            if (TrainedDataFile.DamageReason(file) is { } reason) return $"The trained data {file} is damaged: {reason}";
        }
        return null;
    }

    /// <summary>
    /// Recognises the text in <paramref name="width"/> × <paramref name="height"/> pixels given row by
    /// row with the bottom row first; null when not initialised, on bad input, or when no text comes back.
    /// </summary>
    public string? Recognize(Color32[]? colors, int width, int height)
    {
        readUpsideDown = false;
        if (tessHandle == IntPtr.Zero) return null;
        if (colors is null || width <= 0 || height <= 0 || (long)width * height > colors.Length || 4L * width * height > int.MaxValue)
        {
            errorMsg = $"Recognize: {colors?.Length ?? 0} pixels do not make an image of {width} x {height}";
            return null;
        }

        if (bPreprocess) return RecognizePrepared(colors, width, height);

        int bytesPerLine = width * 4;
        IntPtr block = Marshal.AllocHGlobal(bytesPerLine * height);
        try
        {
            WriteTopDown(colors, width, height, block);
            api.TessBaseAPISetImage(tessHandle, block, width, height, 4, bytesPerLine);
            long start = CurrentMillis.Millis;
            int failed = api.TessBaseAPIRecognize(tessHandle, IntPtr.Zero);
            recognizeRawTime = CurrentMillis.Millis - start;
            return failed != 0 ? null : FetchText();
        }
        finally
        {
            if (bClearEveryStep) api.TessBaseAPIClear(tessHandle);
            Marshal.FreeHGlobal(block);
        }
    }

    /// <summary>The pixels as a Leptonica image, prepared and recognised.</summary>
    private string? RecognizePrepared(Color32[] colors, int width, int height)
    {
        using Pix? pix = Pix.FromPixels(colors, width, height);
        if (pix is null)
        {
            errorMsg = $"Recognize: no image of {width} x {height} could be made";
            return null;
        }
        string? text = RecognizeImage(pix, out long millis);
        recognizeRawTime = millis;
        return text;
    }

    /// <summary>
    /// Recognises an image the preparation has made already (the camera screen's range as its
    /// preview shows it), as it is: it is not prepared again. Null when not initialised or when
    /// no text comes back.
    /// </summary>
    public string? Recognize(PreparedImage? image)
    {
        readUpsideDown = false;
        if (tessHandle == IntPtr.Zero || image is null) return null;
        using Pix? pix = image.ToPix();
        if (pix is null)
        {
            errorMsg = $"Recognize: no image of {image.width} x {image.height} could be made";
            return null;
        }
        long start = CurrentMillis.Millis;
        string? text = RecognizeUpright(pix, image.uprightUncertain);
        recognizeRawTime = CurrentMillis.Millis - start;
        return text;
    }

    /// <summary>
    /// Prepares the image (when <see cref="bPreprocess"/> is set) and recognises it, timing the
    /// engine; the caller keeps <paramref name="pix"/>.
    /// </summary>
    private string? RecognizeImage(Pix pix, out long millis)
    {
        long start = CurrentMillis.Millis;
        string? text;
        if (bPreprocess)
        {
            var preparation = new ImagePreparation(thresholdNudge);
            using Pix? prepared = preparation.Prepare(pix);
            text = RecognizeUpright(prepared ?? pix, preparation.uprightUncertain);
        }
        else
        {
            text = RecognizePix(pix, FetchText);
        }
        millis = CurrentMillis.Millis - start;
        return text;
    }

    /// <summary>
    /// Recognises a prepared image, the lines the engine is unsure of left out. When the way up of
    /// the text is <paramref name="uncertain"/> and the engine is not sure of its reading, the image
    /// turned upside down is read too, and the reading the engine is surer of is kept.
    /// </summary>
    private string? RecognizeUpright(Pix pix, bool uncertain)
    {
        float confidence = 0;
        string? text = RecognizePix(pix, () => FetchConfidentText(out confidence));
        // Text read upside down comes back as letters the engine is unsure of; a sure reading is upright.
        if (!uncertain || confidence >= SURE_READING) return text;
        using Pix? turned = Leptonica.pixRotateOrth(pix, 2).OrNull();
        if (turned is null) return text;
        float turnedConfidence = 0;
        string? turnedText = RecognizePix(turned, () => FetchConfidentText(out turnedConfidence));
        readUpsideDown = turnedText is not null && (text is null || turnedConfidence > confidence);
        return readUpsideDown ? turnedText : text;
    }

    /// <summary>Hands the image to the engine, recognises it and fetches the text; the caller keeps <paramref name="pix"/>.</summary>
    private string? RecognizePix(Pix pix, Func<string?> fetch)
    {
        try
        {
            api.TessBaseAPISetImage2(tessHandle, pix);
            return api.TessBaseAPIRecognize(tessHandle, IntPtr.Zero) != 0 ? null : fetch();
        }
        finally
        {
            if (bClearEveryStep) api.TessBaseAPIClear(tessHandle);
        }
    }

    /// <summary>
    /// Recognises the text of a texture. With <paramref name="doCopy"/> the pixels are first copied
    /// into a texture of this library's own, so the caller's texture may change meanwhile.
    /// </summary>
    public string? RecognizeFromTexture(IOcrTexture? texture, bool doCopy)
    {
        if (texture is null) return null;
        try
        {
            if (doCopy)
            {
                var copy = new OcrTexture32(texture.width, texture.height);
                copy.SetPixels32(texture.GetPixels32());
                texture = copy;
            }
            return Recognize(texture.GetPixels32(), texture.width, texture.height);
        }
        catch (Exception e)
        {
            errorMsg = "RecognizeFromTexture: " + e.Message;
            return null;
        }
    }

    /// <summary>Recognises the text of an image file read by Leptonica; null when it cannot be read.</summary>
    public string? RecognizeFromFile(string? filePath)
    {
        lastReadError = null;
        readUpsideDown = false;
        if (tessHandle == IntPtr.Zero || string.IsNullOrEmpty(filePath)) return null;
        Pix? pix;
        try
        {
            pix = ReadImage(filePath);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            errorMsg = e.Message;
            return null;
        }
        if (pix is null) return null;
        using (pix)
        {
            string? text = RecognizeImage(pix, out long millis);
            recognizeFileRawTime = millis;
            return text;
        }
    }

    private Pix? ReadImage(string filePath)
    {
        Pix? pix = ImageFile.Read(filePath, out string? error);
        lastReadError = error;
        return pix;
    }

    /// <summary>Ends and frees the engine; does nothing when it is not initialised.</summary>
    public void Close()
    {
        if (tessHandle == IntPtr.Zero) return;
        IntPtr handle = tessHandle;
        tessHandle = IntPtr.Zero;
        api.TessBaseAPIEnd(handle);
        api.TessBaseAPIDelete(handle);
    }

    /// <summary>The engine's version text; empty (with a message in <see cref="errorMsg"/>) when the library cannot be loaded.</summary>
    public string Version()
    {
        try
        {
            return Marshal.PtrToStringUTF8(api.TessVersion()) ?? "";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            errorMsg = e.Message;
            return "";
        }
    }

    public void Dispose() => Close();

    /// <summary>Takes the engine's text and releases it; null when there is none.</summary>
    private string? FetchText()
    {
        IntPtr text = api.TessBaseAPIGetUTF8Text(tessHandle);
        if (text == IntPtr.Zero) return null;
        try
        {
            return Marshal.PtrToStringUTF8(text) ?? "";
        }
        finally
        {
            api.TessDeleteText(text);
        }
    }

    /// <summary>
    /// The engine's words, lines it is unsure of left out (see <see cref="RecognizedText"/>), and
    /// its mean confidence over the words, each counted by its length.
    /// </summary>
    private string? FetchConfidentText(out float confidence)
    {
        confidence = 0;
        IntPtr iterator = api.TessBaseAPIGetIterator(tessHandle);
        if (iterator == IntPtr.Zero) return null;
        try
        {
            IEnumerable<RecognizedWord> words = Words(iterator);
            int letters = words.Sum(w => w.text.Length);
            if (letters > 0) confidence = words.Sum(w => w.confidence * w.text.Length) / letters;
            return RecognizedText.Assemble(words);
        }
        finally
        {
            api.TessResultIteratorDelete(iterator);
        }
    }

    private IEnumerable<RecognizedWord> Words(IntPtr iterator)
    {
        IntPtr page = api.TessResultIteratorGetPageIterator(iterator);
        var words = new List<RecognizedWord>();
        do
        {
            IntPtr text = api.TessResultIteratorGetUTF8Text(iterator, RIL_WORD);
            if (text == IntPtr.Zero) continue;
            try
            {
                words.Add(new RecognizedWord(
                    Marshal.PtrToStringUTF8(text) ?? "",
                    api.TessResultIteratorConfidence(iterator, RIL_WORD),
                    api.TessPageIteratorIsAtBeginningOf(page, RIL_TEXTLINE),
                    api.TessPageIteratorIsAtBeginningOf(page, RIL_PARA)));
            }
            finally
            {
                api.TessDeleteText(text);
            }
        } while (api.TessResultIteratorNext(iterator, RIL_WORD));
        return words;
    }

    /// <summary>
    /// Writes the pixels into <paramref name="block"/> top row first, 4 bytes each (red, green, blue,
    /// alpha): the engine reads images top down, textures hold them bottom up.
    /// </summary>
    private static unsafe void WriteTopDown(Color32[] colors, int width, int height, IntPtr block)
    {
        ReadOnlySpan<byte> source = MemoryMarshal.AsBytes(colors.AsSpan(0, width * height));
        int bytesPerLine = width * 4;
        var target = new Span<byte>((void*)block, bytesPerLine * height);
        for (int row = 0; row < height; row++)
        {
            int sourceRow = height - 1 - row;
            source.Slice(sourceRow * bytesPerLine, bytesPerLine).CopyTo(target.Slice(row * bytesPerLine, bytesPerLine));
        }
    }
}
