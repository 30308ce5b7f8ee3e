using System.Collections;
using System.Numerics;
using System.Runtime.InteropServices;
using CardTranslator.App.Platform;
using CardTranslator.Ocr;

namespace CardTranslator.App.Screens;

/// <summary>
/// The camera screen: the live image with the OCR range framed and binarised in its middle; hold
/// buttons move the threshold and the range width; the OCR button recognises the range, copies the
/// text to the clipboard and translates its cleaned-up lines on a worker thread.
/// </summary>
public sealed class ARTranslator : ScreenController
{
    public const int CAMERA_WIDTH = 1920;
    public const int CAMERA_HEIGHT = 1080;
    public const int OCR_MAX_WIDTH = 1920;
    private const int OCR_MIN_WIDTH = 960;

    public const string InitFailedMessage = "現在この端末ではカメラ翻訳をご利用になれません。\r\n申し訳ありません。";
    public const string NoCameraMessage = "カメラが見つかりません。";
    public const string ReadingMessage = "画像からテキストを読み取っています...\r\n◇\r\n読み取ったテキストをクリップボードにコピーします";
    public const string TranslatingMessage = "クリップボードにコピーしました\r\n◇\r\nテキストを翻訳しています...(0%)";

    internal IAdComponent? adBanner;
    internal IElement panel_Waiting = null!;
    internal ITextWidget text_Waiting = null!;
    internal IImageWidget rawImage_Debug = null!;
    internal ITextWidget text_Result = null!;
    internal IImageWidget rawImage_Camera = null!;
    internal IElement image_Blightness = null!;
    internal IElement image_Range = null!;

    internal WaitForSecondsRealtime waitForSecondsRealtime = null!;
    internal readonly IOcrEngine ocr;
    internal ICameraFeed? webCamTexture;
    internal Texture32? texture2D_ForDisplay;
    internal Texture32? texture2D_ForOCR;
    internal int runtime_camera_width, runtime_camera_height;
    internal int ocr_range_width = 1452, ocr_range_height = 700;
    internal int ocr_runtime_width, ocr_runtime_height;
    internal int ocr_range_min_x, ocr_range_min_y, ocr_range_max_x, ocr_range_max_y;
    internal Color32[]? colors;
    internal static readonly Color32 color_white = new(255, 255, 255, 255);
    internal static readonly Color32 color_black = new(0, 0, 0, 255);
    internal int threshold = 150;
    internal int brighten;
    internal int zoom;
    internal bool is_processing;

    // Written by the worker thread, read by the main thread: the message is stored before its flag.
    private volatile bool process_message_changed_flag;
    private volatile bool finish_procesing_flag;
    private volatile string process_message_value = "";
    internal string? ocr_source;
    private TranslationGate? gate;

    public ARTranslator(IOcrEngine ocr) => this.ocr = ocr;

    internal bool process_message_changed { get => process_message_changed_flag; set => process_message_changed_flag = value; }
    internal bool finish_procesing { get => finish_procesing_flag; set => finish_procesing_flag = value; }
    internal string process_message { get => process_message_value; set => process_message_value = value; }

    /// <summary>The worker of the last OCR run, if one was started; it outlives the screen if it must.</summary>
    internal Thread? worker;

    public override void OnOpen()
    {
        waitForSecondsRealtime = new WaitForSecondsRealtime(0.1);
        // This build carries no advertising SDK, so no banner element exists; the lookup stays
        // so that a layout with one would have it hidden on leaving.
        adBanner = Context.Find("AdBanner")?.GetComponent<IAdComponent>();
        panel_Waiting = Require<IElement>("Panel_Waiting");
        text_Waiting = Require<ITextWidget>("Text_Waiting");
        rawImage_Debug = Require<IImageWidget>("RawImage_Debug");
        panel_Waiting.Active = false;
        text_Result = Require<ITextWidget>("Content_Result");
        rawImage_Camera = Require<IImageWidget>("RawImage_Camera");
        image_Blightness = Require<IElement>("Image_Blightness");
        image_Range = Require<IElement>("Image_Range");
        gate = Services.Translator;

        if (!ocr.Init("eng"))
        {
            Console.Error.WriteLine($"OCR could not be initialised: {ocr.errorMsg}");
            text_Result.Text = InitFailedMessage;
        }

        var devices = Services.Cameras.Devices;
        if (devices.Count == 0)
        {
            text_Result.Text = NoCameraMessage;
            return;
        }
        try
        {
            webCamTexture = Services.Cameras.Open(devices[0], CAMERA_WIDTH, CAMERA_HEIGHT);
            webCamTexture.Play();
        }
        catch (Exception e)
        {
            // A device that cannot be opened is as good as none.
            Console.Error.WriteLine($"The camera \"{devices[0].Name}\" could not be started: {e.Message}");
            webCamTexture?.Dispose();
            webCamTexture = null;
            text_Result.Text = NoCameraMessage;
            return;
        }
        runtime_camera_width = webCamTexture.Width;
        runtime_camera_height = webCamTexture.Height;
        ComputeRange();
        var cameraRect = rawImage_Camera.RectTransform;
        float w = cameraRect.SizeDelta.X;
        cameraRect.SizeDelta = new Vector2(w, w * runtime_camera_height / runtime_camera_width);
        colors = new Color32[runtime_camera_width * runtime_camera_height];
        texture2D_ForDisplay = new Texture32(runtime_camera_width, runtime_camera_height);
        rawImage_Camera.Texture = texture2D_ForDisplay;
        UpdateBrightnessBar();
        UpdateRangeBar();
        Context.StartTask(ProcessImage());
    }

    public override void OnFrame()
    {
        if (colors is null || webCamTexture is not { IsPlaying: true }) return;
        if (process_message_changed)
        {
            text_Waiting.Text = process_message;
            process_message_changed = false;
        }
        if (finish_procesing)
        {
            is_processing = false;
            finish_procesing = false;
            panel_Waiting.Active = false;
            if (process_message.Length > 0) text_Result.Text = process_message;
        }
        if (is_processing) return;
        if (brighten != 0)
        {
            int t = threshold + brighten;
            if (t >= 6 && t <= 249)
            {
                threshold = t;
                UpdateBrightnessBar();
            }
        }
        if (zoom != 0)
        {
            int w = ocr_range_width + zoom;
            if (w > OCR_MAX_WIDTH || w < OCR_MIN_WIDTH) w = ocr_range_width;
            ocr_range_width = w;
            ocr_range_height = w * 800 / 1660;
            UpdateRangeBar();
            ComputeRange();
        }
    }

    public override void OnClose()
    {
        webCamTexture?.Dispose();
        webCamTexture = null;
        ocr.Close();
    }

    public void StartBrighten() => brighten = -1;
    public void StartDarken() => brighten = 1;
    public void EndBrighten() => brighten = 0;
    public void StartZoomIn() => zoom = 10;
    public void StartZoomOut() => zoom = -10;
    public void EndZoom() => zoom = 0;

    public void OCRAndTranslate()
    {
        if (webCamTexture is null || texture2D_ForDisplay is null) return;
        // Pressing again while a run is under way would start a second worker; the waiting panel
        // covers the buttons, and this keeps a click that slips through from doing anything.
        if (is_processing) return;
        is_processing = true;
        panel_Waiting.Active = true;
        process_message = ReadingMessage;
        process_message_changed = true;

        // The crop is the range, clipped to the image for cameras much wider than 16:9.
        int x = Math.Max(0, ocr_range_min_x), y = Math.Max(0, ocr_range_min_y);
        int w = Math.Min(ocr_runtime_width, runtime_camera_width - x), h = Math.Min(ocr_runtime_height, runtime_camera_height - y);
        texture2D_ForOCR = new Texture32(Math.Max(1, w), Math.Max(1, h));
        if (w > 0 && h > 0) texture2D_ForOCR.SetPixels32(texture2D_ForDisplay.GetPixels(x, y, w, h));
        texture2D_ForOCR.Apply();
        rawImage_Debug.Texture = texture2D_ForOCR;
        Context.StartTask(Recognize());
    }

    /// <summary>Copies the shown translation (or message) without its mark-up.</summary>
    public void Copy_OnClick()
    {
        string text = Platform.Markup.PlainText(text_Result.Text);
        if (text.Length > 0) Services.Clipboard.SetText(text);
    }

    public void ToMainMenu_OnClick()
    {
        webCamTexture?.Stop();
        if (adBanner is { IsDestroyed: false } ad) ad.Hide();
        Context.OpenScreen(AppScreens.MainMenu);
    }

    /// <summary>The preview task: every 0.1 s of real time, the latest frame is binarised inside the range and shown.</summary>
    internal IEnumerator ProcessImage()
    {
        while (true)
        {
            yield return waitForSecondsRealtime;
            try
            {
                webCamTexture!.GetPixels32(colors!);
                BinariseRange(colors!, runtime_camera_width, runtime_camera_height,
                    ocr_range_min_x, ocr_range_min_y, ocr_range_max_x, ocr_range_max_y, threshold);
                texture2D_ForDisplay!.SetPixels32(colors);
                texture2D_ForDisplay.Apply();
            }
            catch (Exception e)
            {
                // The preview stops changing; the rest of the screen keeps working.
                Console.Error.WriteLine($"The camera preview stopped: {e.Message}");
                yield break;
            }
        }
    }

    /// <summary>The recognition task: one frame for the waiting panel to show, then OCR on the main thread.</summary>
    internal IEnumerator Recognize()
    {
        yield return null;
        ocr_source = ocr.RecognizeFromTexture(texture2D_ForOCR!, false);
        Services.Clipboard.SetText(ocr_source ?? "");
        worker = new Thread(_OCRAndTranslate) { IsBackground = true, Name = "OCR translation" };
        worker.Start();
    }

    /// <summary>The worker: cleans the recognised text up and translates it, handing messages back through the flags.</summary>
    internal void _OCRAndTranslate()
    {
        try
        {
            if (string.IsNullOrEmpty(ocr_source))
            {
                process_message = "";
                return;
            }
            process_message = TranslatingMessage;
            process_message_changed = true;
            string source = OcrTextCleanup.CleanUp(ocr_source);
            process_message = gate!.Translate(source, true);
            process_message_changed = true;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"The OCR translation failed: {e}");
            process_message = TranslationGate.FailureNotice;
            process_message_changed = true;
        }
        finally
        {
            finish_procesing = true;
        }
    }

    /// <summary>Range in camera pixels from the range in the 1920-wide reference frame, centred.</summary>
    internal void ComputeRange()
    {
        int cw = runtime_camera_width, ch = runtime_camera_height;
        ocr_runtime_width = cw * ocr_range_width / 1920;
        ocr_runtime_height = cw * ocr_range_height / 1920;
        ocr_range_min_x = (cw - ocr_runtime_width) / 2;
        ocr_range_min_y = (ch - ocr_runtime_height) / 2;
        ocr_range_max_x = ocr_range_min_x + ocr_runtime_width;
        ocr_range_max_y = ocr_range_min_y + ocr_runtime_height;
    }

    private void UpdateBrightnessBar()
    {
        var rect = image_Blightness.RectTransform;
        rect.SizeDelta = new Vector2(255 - threshold, rect.SizeDelta.Y);
    }

    private void UpdateRangeBar()
    {
        var rect = image_Range.RectTransform;
        rect.SizeDelta = new Vector2(ocr_range_width * 500 / 1920 - 250, rect.SizeDelta.Y);
    }

    /// <summary>
    /// Frames the range with two white lines outside two black ones and binarises the pixels
    /// inside: white where red, green or blue exceeds the threshold, else black. Columns and rows
    /// outside the image are skipped; pixels outside the range keep the camera's colours.
    /// </summary>
    internal static void BinariseRange(Color32[] pixels, int width, int height, int minX, int minY, int maxX, int maxY, int threshold)
    {
        const uint white = 0xFFFFFFFF, black = 0xFF000000;
        var words = MemoryMarshal.Cast<Color32, uint>(pixels.AsSpan());
        int x0 = Math.Max(minX, 0), x1 = Math.Min(maxX, width - 1);
        int y0 = Math.Max(minY, 0), y1 = Math.Min(maxY, height - 1);
        if (x0 > x1 || y0 > y1) return;

        // 1: outer frame (white), 2: inner frame (black), 0: binarise; the outer frame wins.
        Span<byte> columns = x1 - x0 + 1 <= 4096 ? stackalloc byte[x1 - x0 + 1] : new byte[x1 - x0 + 1];
        for (int i = x0; i <= x1; i++) columns[i - x0] = FrameClass(i, minX, maxX);
        // Columns strictly inside the inner frame, relative to x0: binarised with no frame test.
        int inner0 = Math.Max(x0, minX + 4) - x0, inner1 = Math.Min(x1, maxX - 4) - x0;
        for (int j = y0; j <= y1; j++)
        {
            byte rowClass = FrameClass(j, minY, maxY);
            var row = words.Slice(j * width + x0, x1 - x0 + 1);
            if (rowClass == 1) { row.Fill(white); continue; }
            if (rowClass == 2)
            {
                for (int k = 0; k < row.Length; k++) row[k] = columns[k] == 1 ? white : black;
                continue;
            }
            for (int k = 0; k < row.Length; k++)
            {
                if (k == inner0 && inner1 >= inner0) { Binarise(row.Slice(inner0, inner1 - inner0 + 1), threshold); k = inner1; continue; }
                byte c = columns[k];
                row[k] = c == 1 ? white : c == 2 ? black : Binarise(row[k], threshold);
            }
        }
    }

    private static uint Binarise(uint p, int threshold) =>
        // Memory order is red, green, blue, alpha: red is the lowest byte.
        (p & 0xFF) > threshold || ((p >> 8) & 0xFF) > threshold || ((p >> 16) & 0xFF) > threshold ? 0xFFFFFFFF : 0xFF000000;

    private static void Binarise(Span<uint> span, int threshold)
    {
        int k = 0;
        if (Vector.IsHardwareAccelerated && span.Length >= Vector<uint>.Count)
        {
            var t = new Vector<uint>((uint)threshold);
            var bytes = new Vector<uint>(0xFF);
            var white = new Vector<uint>(0xFFFFFFFF);
            var black = new Vector<uint>(0xFF000000);
            for (; k <= span.Length - Vector<uint>.Count; k += Vector<uint>.Count)
            {
                var p = new Vector<uint>(span[k..]);
                var above = Vector.GreaterThan(p & bytes, t)
                    | Vector.GreaterThan(Vector.ShiftRightLogical(p, 8) & bytes, t)
                    | Vector.GreaterThan(Vector.ShiftRightLogical(p, 16) & bytes, t);
                Vector.ConditionalSelect(above, white, black).CopyTo(span[k..]);
            }
        }
        for (; k < span.Length; k++) span[k] = Binarise(span[k], threshold);
    }

    private static byte FrameClass(int v, int min, int max)
    {
        if (v == min || v == min + 1 || v == max - 1 || v == max) return 1;
        if (v == min + 2 || v == min + 3 || v == max - 3 || v == max - 2) return 2;
        return 0;
    }
}
