using System.Collections;
using System.Numerics;
using CardTranslator.App.Camera;
using CardTranslator.App.Elements;
using CardTranslator.App.Host;
using CardTranslator.App.Translation;
using CardTranslator.App.Ui;
using CardTranslator.Ocr;

namespace CardTranslator.App.Screens;

/// <summary>
/// The camera screen: the live image with the OCR range framed and thresholded in its middle, as
/// the OCR engine will be given it (the engine's automatic local threshold, which follows dim and
/// uneven light); hold buttons nudge that threshold and move the range width; the OCR button
/// recognises the range, copies the text to the clipboard and translates its cleaned-up lines.
/// The preview and the whole OCR run are worked out on other threads, so frames stay short.
/// </summary>
public sealed class ARTranslator : ScreenController
{
    public const int CAMERA_WIDTH = CameraView.CAMERA_WIDTH;
    public const int CAMERA_HEIGHT = CameraView.CAMERA_HEIGHT;
    public const int OCR_MAX_WIDTH = 1920;
    private const int OCR_MIN_WIDTH = 960;

    public const string InitFailedMessage =
        "文字を読み取る機能(OCR)を始められませんでした。\r\nTesseract の英語データ(Debian では tesseract-ocr-eng)を入れてから、この画面を開き直してください。";
    public const string NoCameraMessage =
        "カメラが見つかりません。\r\nカメラをつないでからこの画面を開き直すか、カードの写真を --camera-image 写真のパス(設定では camera_image)で指定してください。";
    public const string CameraStartFailedMessage =
        "カメラを起動できませんでした。\r\nほかのアプリがカメラを使っていないか確かめてから、この画面を開き直してください。";
    public const string NoFrameMessage = "カメラから映像が届きません。\r\nカメラのつなぎ方を確かめてから、この画面を開き直してください。";
    public const string NoTextFoundMessage =
        "文字が見つかりませんでした。\r\nカードのルール文章を枠に合わせて、もう一度「読み取って翻訳」を押してください。白黒の見え方が悪いときは「明るく」「暗く」で調整できます。";
    public const string ReadingMessage = "画像からテキストを読み取っています...\r\n◇\r\n読み取ったテキストをクリップボードにコピーします";
    public const string TranslatingMessage = "クリップボードにコピーしました\r\n◇\r\nテキストを翻訳しています...(0%)";
    /// <summary>How long a press waits for the camera's first frame before the camera counts as none.</summary>
    internal const double FIRST_FRAME_WAIT_SECONDS = 10;

    /// <summary>Shown when the camera (the stand-in image) gives no frames; the reason goes to standard error.</summary>
    public const string CameraImageErrorMessage =
        "カメラの画像(写真ファイル)を表示できません。\r\nPNG・JPEG・BMP・TIFF の画像ファイルか、それの入ったフォルダーを指定してください。";

    /// <summary>Shown instead of a translation when a reflection of the light hides part of the text box.</summary>
    public const string GlareMessage = "光が反射しています。カードを少し傾けてください";

    internal IElement panel_Waiting = null!;
    internal ITextWidget text_Waiting = null!;
    internal IImageWidget rawImage_Debug = null!;
    internal ITextWidget text_Result = null!;
    // The text read, which the user may correct: each change is translated again.
    internal IInputField inputField_Source = null!;
    private ITextWidget label_Threshold = null!;
    private bool changed;
    private bool settingReadText;
    private TranslationRequest? retranslation;
    internal IImageWidget rawImage_Camera = null!;
    internal IElement image_Brightness = null!;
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
    internal int threshold = CameraView.DEFAULT_THRESHOLD;
    internal int brighten;
    internal int zoom;
    internal bool is_processing;

    // Written by the worker thread, read by the main thread: the message is stored before its flag.
    private volatile bool process_message_changed_flag;
    private volatile bool finish_processing_flag;
    private volatile string process_message_value = "";
    internal string? ocr_source;
    // The recognised text as cleaned up for translation; empty when the run found no text.
    private volatile string ocr_cleaned = "";
    private volatile bool ocr_source_ready;
    // Whether the run kept the reading of its image turned upside down; the small picture of what
    // was read is then turned too.
    private volatile bool ocr_read_upside_down;
    private TranslationGate? gate;

    // The preview: one rendering at a time on a worker, uploaded by the preview task when done.
    private Task? previewJob;
    private bool previewUploaded = true;
    private (long FrameNumber, int level, CameraRange range) lastPreviewInputs = (-1, 0, default);
    // Whether the rendering holds a camera frame (written by its job), and whether the preview on
    // show does: before the camera's first frame both are black.
    private bool renderedHasFrame;
    private bool previewHasFrame;
    // The range prepared for reading, of the rendering and of the preview on show: an OCR run
    // reads the one on show, as it is, rather than preparing the frame a second time.
    private PreparedImage? renderedPrepared;
    internal PreparedImage? preparedOnShow;
    private PreparedImage? preparedForOcr;
    private string? shownCameraError;

    // The OCR engine is used by one run's worker at a time; leaving the screen closes it once the
    // worker no longer needs it.
    private readonly object ocrGate = new();
    private volatile bool closed;

    /// <summary>Runs background work; tests run it at once on the calling thread.</summary>
    internal Func<Action, Task> runInBackground = work => Task.Run(work);

    public ARTranslator(IOcrEngine ocr) => this.ocr = ocr;

    internal bool process_message_changed { get => process_message_changed_flag; set => process_message_changed_flag = value; }
    internal bool finish_processing { get => finish_processing_flag; set => finish_processing_flag = value; }
    internal string process_message { get => process_message_value; set => process_message_value = value; }

    /// <summary>The worker of the last OCR run, if one was started; it outlives the screen if it must.</summary>
    internal Thread? worker;

    public override void OnOpen()
    {
        waitForSecondsRealtime = new WaitForSecondsRealtime(0.1);
        panel_Waiting = Require<IElement>("Panel_Waiting");
        text_Waiting = Require<ITextWidget>("Text_Waiting");
        rawImage_Debug = Require<IImageWidget>("RawImage_Debug");
        panel_Waiting.Active = false;
        text_Result = Require<ITextWidget>("Content_Result");
        rawImage_Camera = Require<IImageWidget>("RawImage_Camera");
        image_Brightness = Require<IElement>("Image_Brightness");
        image_Range = Require<IElement>("Image_Range");
        inputField_Source = Require<IInputField>("InputField_Source");
        inputField_Source.MaxLength = Engine.PublicLibrary.MAX_TEXT_LENGTH;
        label_Threshold = Require<ITextWidget>("Label_Threshold");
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
            // A device that cannot be opened is as good as none; the reason is said on the screen too.
            string reason = CameraMessage.OneLine(e.Message);
            Console.Error.WriteLine($"The camera \"{devices[0].Name}\" could not be started: {reason}");
            webCamTexture?.Dispose();
            webCamTexture = null;
            text_Result.Text = devices[0].Kind == CameraDevices.StandInKind ? CameraImageErrorMessage : CameraStartFailedMessage;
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
        Retranslate();
        if (colors is null || webCamTexture is not { IsPlaying: true }) return;
        ShowCameraError();
        if (ocr_source_ready)
        {
            // The clipboard belongs to the main thread: the run's worker hands the text over. A
            // run that found no text leaves the clipboard as it was.
            ocr_source_ready = false;
            if (ocr_cleaned.Length > 0) Services.Clipboard.SetText(ocr_source ?? "");
        }
        if (process_message_changed)
        {
            text_Waiting.Text = process_message;
            process_message_changed = false;
        }
        if (finish_processing)
        {
            is_processing = false;
            finish_processing = false;
            panel_Waiting.Active = false;
            if (ocr_read_upside_down) TurnReadImage();
            if (ocr_cleaned.Length == 0) text_Result.Text = NoTextFoundMessage;
            else
            {
                ShowReadText(ocr_cleaned);
                if (process_message.Length > 0) text_Result.Text = process_message;
            }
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
        closed = true;
        // A run still recognising keeps the engine; its worker closes it when it is done.
        if (Monitor.TryEnter(ocrGate))
        {
            try
            {
                ocr.Close();
            }
            finally
            {
                Monitor.Exit(ocrGate);
            }
        }
    }

    public override long PictureVersion => (texture2D_ForDisplay?.Version ?? 0) + (texture2D_ForOCR?.Version ?? 0);

    public override bool IsBusy => changed || retranslation is not null;

    /// <summary>Bound to the read text's value-changed notification: the user corrected it.</summary>
    public void CheckChanged()
    {
        if (!settingReadText) changed = true;
    }

    // The text a run read, in the field for the user to correct; its translation is the run's own.
    private void ShowReadText(string cleaned)
    {
        settingReadText = true;
        try
        {
            inputField_Source.Text = cleaned.Replace("\r\n", "\n").TrimEnd('\n');
        }
        finally
        {
            settingReadText = false;
        }
        changed = false;
        retranslation?.Cancel();
        retranslation = null;
    }

    // A corrected text is translated again on the gate's worker, one translation at a time, and
    // shown when done; a run under way takes precedence.
    private void Retranslate()
    {
        if (retranslation is { IsDone: true } done)
        {
            retranslation = null;
            if (!is_processing) text_Result.Text = done.Result;
        }
        if (!changed || retranslation is not null || is_processing) return;
        changed = false;
        retranslation = Services.Translator.Submit(TextTranslator.CutToLimit(inputField_Source.Text), true);
    }

    /// <summary>Returns the threshold to the automatic one.</summary>
    public void AutoThreshold_OnClick()
    {
        threshold = CameraView.DEFAULT_THRESHOLD;
        UpdateBrightnessBar();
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
        Context.StartTask(Recognize());
    }

    /// <summary>
    /// What the OCR run reads, shown small beside the result: the prepared range of the preview on
    /// show, or, when there is none, the range of the preview as shown (clipped to the image for
    /// cameras much wider than 16:9).
    /// </summary>
    private void CropForOcr()
    {
        preparedForOcr = preparedOnShow;
        if (preparedForOcr is { } prepared)
        {
            texture2D_ForOCR = new Texture32(prepared.width, prepared.height);
            texture2D_ForOCR.SetPixels32(prepared.ToPixels());
        }
        else
        {
            int x = Math.Max(0, ocr_range_min_x), y = Math.Max(0, ocr_range_min_y);
            int w = Math.Min(ocr_runtime_width, runtime_camera_width - x), h = Math.Min(ocr_runtime_height, runtime_camera_height - y);
            texture2D_ForOCR = new Texture32(Math.Max(1, w), Math.Max(1, h));
            if (w > 0 && h > 0) texture2D_ForOCR.SetPixels32(texture2D_ForDisplay!.GetPixels(x, y, w, h));
        }
        texture2D_ForOCR.Apply();
        rawImage_Debug.Texture = texture2D_ForOCR;
    }

    /// <summary>The small picture of what was read turned upside down, as the engine read it.</summary>
    private void TurnReadImage()
    {
        if (texture2D_ForOCR is not { } texture) return;
        // Pixels row by row: the last first is the picture turned half round.
        Color32[] pixels = texture.GetPixels32();
        Array.Reverse(pixels);
        texture.SetPixels32(pixels);
        texture.Apply();
    }

    /// <summary>Copies the shown translation (or message) without its mark-up.</summary>
    public void Copy_OnClick()
    {
        string text = MarkupRuns.ForClipboard(MarkupRuns.PlainText(text_Result.Text));
        if (text.Length > 0) Services.Clipboard.SetText(text);
    }

    public void ToMainMenu_OnClick()
    {
        webCamTexture?.Stop();
        Context.OpenScreen(AppScreens.MainMenu);
    }

    /// <summary>
    /// The preview task: every 0.1 s of real time the latest frame is thresholded inside the range
    /// and shown. The rendering runs on a worker; a tick that finds it still busy is skipped, so
    /// renderings never overlap and a slow one never holds up a frame.
    /// </summary>
    internal IEnumerator ProcessImage()
    {
        var feed = webCamTexture!;
        var rendered = colors!;
        while (true)
        {
            yield return waitForSecondsRealtime;
            if (previewJob is { IsCompleted: false }) continue;
            if (previewJob is { IsFaulted: true })
            {
                // The preview stops changing; the rest of the screen keeps working.
                Console.Error.WriteLine($"The camera preview stopped: {previewJob.Exception?.GetBaseException().Message}");
                yield break;
            }
            if (!previewUploaded) Upload(rendered);
            int width = runtime_camera_width, height = runtime_camera_height, level = threshold;
            var range = new CameraRange(ocr_runtime_width, ocr_runtime_height, ocr_range_min_x, ocr_range_min_y, ocr_range_max_x, ocr_range_max_y);
            // A still picture (an image file as the camera) under the same threshold and range
            // looks as it did: it is not worked on and drawn again.
            var inputs = (feed.FrameNumber, level, range);
            if (inputs.FrameNumber >= 0 && inputs == lastPreviewInputs) continue;
            lastPreviewInputs = inputs;
            previewUploaded = false;
            previewJob = runInBackground(() =>
            {
                renderedHasFrame = feed.HasFrame;
                feed.GetPixels32(rendered);
                renderedPrepared = ocr.Prepare(rendered, width, height, range, level - CameraView.DEFAULT_THRESHOLD);
                CameraView.Render(rendered, width, height, range, level, renderedPrepared);
            });
            if (previewJob.IsCompletedSuccessfully) Upload(rendered);
        }
    }

    private void Upload(Color32[] rendered)
    {
        texture2D_ForDisplay!.SetPixels32(rendered);
        texture2D_ForDisplay.Apply();
        previewUploaded = true;
        previewHasFrame = renderedHasFrame;
        preparedOnShow = renderedPrepared;
    }

    /// <summary>The camera's reason for giving no frames, shown once each time it changes.</summary>
    private void ShowCameraError()
    {
        string? error = webCamTexture?.Error;
        if (error == shownCameraError) return;
        shownCameraError = error;
        if (error is not null) text_Result.Text = CameraImageErrorMessage;
    }

    /// <summary>
    /// The recognition task: one frame for the waiting panel to show, then the run's worker, which
    /// recognises the crop, hands the text over for the clipboard, and cleans up and translates it.
    /// </summary>
    internal IEnumerator Recognize()
    {
        // A press before the camera's first frame is on show waits for it (a camera takes a moment
        // to start): read at once, the black preview would give no text and no word why.
        for (double waited = 0; !previewHasFrame; waited += waitForSecondsRealtime.Seconds)
        {
            if (waited >= FIRST_FRAME_WAIT_SECONDS || webCamTexture?.Error is not null)
            {
                panel_Waiting.Active = false;
                is_processing = false;
                if (webCamTexture?.Error is null) text_Result.Text = NoFrameMessage;
                yield break;
            }
            yield return waitForSecondsRealtime;
        }
        CropForOcr();
        yield return null;
        worker = new Thread(_OCRAndTranslate) { IsBackground = true, Name = "OCR translation" };
        worker.Start();
    }

    /// <summary>The worker: cleans the recognised text up and translates it, handing messages back through the flags.</summary>
    internal void _OCRAndTranslate()
    {
        try
        {
            lock (ocrGate)
            {
                ocr_source = closed ? null
                    : preparedForOcr is { } prepared ? ocr.Recognize(prepared)
                    : ocr.RecognizeFromTexture(texture2D_ForOCR!, false);
                // The small picture is the prepared image only when there was one.
                ocr_read_upside_down = !closed && preparedForOcr is not null && ocr.readUpsideDown;
            }
            if (closed) CloseEngine();
            string source = string.IsNullOrWhiteSpace(ocr_source) ? "" : OcrTextCleanup.CleanUp(ocr_source);
            ocr_cleaned = string.IsNullOrWhiteSpace(source) ? "" : source;
            ocr_source_ready = true;
            if (preparedForOcr is { glare: true })
            {
                // What the reflection hid would be missing from the translation: the user tilts the card instead.
                process_message = GlareMessage;
                return;
            }
            if (ocr_cleaned.Length == 0)
            {
                process_message = "";
                return;
            }
            process_message = TranslatingMessage;
            process_message_changed = true;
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
            finish_processing = true;
        }
    }

    private void CloseEngine()
    {
        lock (ocrGate) ocr.Close();
    }

    /// <summary>Range in camera pixels from the range in the 1920-wide reference frame, centred.</summary>
    internal void ComputeRange()
    {
        var range = CameraRange.Compute(runtime_camera_width, runtime_camera_height, ocr_range_width, ocr_range_height);
        (ocr_runtime_width, ocr_runtime_height) = (range.width, range.height);
        (ocr_range_min_x, ocr_range_min_y, ocr_range_max_x, ocr_range_max_y) = (range.minX, range.minY, range.maxX, range.maxY);
    }

    private void UpdateBrightnessBar()
    {
        var rect = image_Brightness.RectTransform;
        rect.SizeDelta = new Vector2(255 - threshold, rect.SizeDelta.Y);
        int nudge = threshold - CameraView.DEFAULT_THRESHOLD;
        label_Threshold.Text = nudge == 0 ? "しきい値（自動）" : $"しきい値（自動{nudge:+0;-0}）";
    }

    private void UpdateRangeBar()
    {
        var rect = image_Range.RectTransform;
        rect.SizeDelta = new Vector2(ocr_range_width * 500 / 1920 - 250, rect.SizeDelta.Y);
    }
}
