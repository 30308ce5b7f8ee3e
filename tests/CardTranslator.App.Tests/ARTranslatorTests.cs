/*
 * Drives the camera translation screen through a harness of fakes: cameras, recognition engine,
 * translator, clipboard and a clock that moves only when the test calls Frames or FramesUntil.
 * Each test sets the fakes, opens the screen, presses controls by name, steps frames, and then
 * reads the screen's fields and widgets. The preview is rendered in step with those frames, but a
 * run reads and translates on a real worker thread. For that reason tests wait on is_processing,
 * or block the worker with an event and wait for it in real time. What the fakes offer on opening,
 * such as the camera list and the engine's start result, has to be set before the screen opens.
 */
using CardTranslator.App.Camera;
using CardTranslator.App.Screens;
using CardTranslator.Ocr;

namespace CardTranslator.App.Tests;

public class ARTranslatorTests
{
    /// <summary>
    /// Gives most tests their starting point: a screen with one camera, a working engine and its
    /// first picture already shown. The steps keep this order because opening uses the camera list
    /// and InitResult, and runInBackground has to be replaced before the first frames are stepped,
    /// or the preview would render on another thread at its own pace.
    /// </summary>
    private static Harness Open(bool camera = true, bool ocrWorks = true)
    {
        var h = new Harness();
        if (camera) h.Cameras.List.Add(new CameraDeviceInfo("test camera", "fake"));
        h.Ocr.InitResult = ocrWorks;
        h.Open(AppScreens.ARTranslator);
        // The preview's rendering runs at once, so that frames and uploads keep step with the fake clock.
        if (h.Host.Current is ARTranslator s) s.runInBackground = work => { work(); return Task.CompletedTask; };
        h.Frames();
        // As a user sees it before pressing anything: the camera's first frame on show.
        if (camera && h.Cameras.Feed is not null && h.Host.Current is ARTranslator shown)
            h.FramesUntil(() => shown.texture2D_ForDisplay?.Version > 0);
        // With no camera, or one that failed to open, there is no picture to wait for, so the
        // harness is returned after the plain Frames call.
        return h;
    }

    [Fact]
    public void A_press_before_the_cameras_first_frame_waits_for_it_and_reads_that_frame()
    {
        // The steps of Open are done by hand here, because Open goes on until a preview is on
        // show, and this test needs the button pressed before that.
        var h = new Harness();
        h.Cameras.List.Add(new CameraDeviceInfo("test camera", "fake"));
        h.Open(AppScreens.ARTranslator);
        var s = h.Screen<ARTranslator>();
        s.runInBackground = work => { work(); return Task.CompletedTask; };
        var feed = h.Cameras.Feed!;
        // HasFrame is cleared before any frame is stepped, so the screen has seen no picture when
        // the button is pressed. The buffer is black meanwhile: a run that read it too early would
        // leave 0 at the centre of the crop, where 255 is expected.
        feed.HasFrame = false;
        Array.Fill(feed.Frame, new Color32(0, 0, 0, 255));
        h.Ocr.Text = "Draw a card.";
        h.Layout.Click("Button_OCR");
        // Thirty frames are half a second at 60 a second. The press stays pending all that time:
        // the waiting panel is up and the engine has not been called.
        h.Frames(30);
        Assert.True(h.Element<FakeElement>("Panel_Waiting").Active);
        Assert.Equal(0, h.Ocr.Recognitions);

        // The buffer is filled before HasFrame is raised, so the first picture offered is the
        // light one. Its 250 is above the threshold of 150 and becomes 255.
        Array.Fill(feed.Frame, new Color32(250, 250, 250, 255));
        feed.HasFrame = true;
        h.FramesUntil(() => !s.is_processing);
        Assert.Equal(1, h.Ocr.Recognitions);
        // The centre is far from the frame lines drawn along the edges of the range, so its value
        // comes from the camera picture alone.
        var crop = (Texture32)h.Ocr.LastTexture!;
        Assert.Equal(255, crop.GetPixel(crop.Width / 2, crop.Height / 2).r);  // the frame, thresholded, not the black before it
        Assert.Equal("Draw a card.", h.Clipboard.Text);
    }

    [Fact]
    public void A_camera_that_gives_no_frame_at_all_is_taken_for_none_after_a_while()
    {
        var h = new Harness();
        h.Cameras.List.Add(new CameraDeviceInfo("test camera", "fake"));
        h.Open(AppScreens.ARTranslator);
        var s = h.Screen<ARTranslator>();
        s.runInBackground = work => { work(); return Task.CompletedTask; };
        h.Cameras.Feed!.HasFrame = false;
        h.Layout.Click("Button_OCR");
        // The wait in seconds is turned into frames at 60 a second, with a quarter more so that
        // the limit is surely passed.
        h.Frames((int)(ARTranslator.FIRST_FRAME_WAIT_SECONDS * 60 * 1.25));
        Assert.False(s.is_processing);
        Assert.False(h.Element<FakeElement>("Panel_Waiting").Active);
        Assert.Equal(0, h.Ocr.Recognitions);
        // Giving up ends the run without calling the engine, and the result box says why, so the
        // button does not seem dead.
        Assert.Equal(ARTranslator.NoFrameMessage, h.Element<FakeText>("Content_Result").Text);
    }

    [Fact]
    public void Opening_asks_for_1920x1080_and_frames_the_initial_range()
    {
        var h = Open();
        var s = h.Screen<ARTranslator>();
        Assert.Equal((1920, 1080), h.Cameras.Requested);
        // The size follows from the corners: 1686 - 234 = 1452 and 890 - 190 = 700. The range is
        // centred in the picture, since (1920 - 1452) / 2 = 234 and (1080 - 700) / 2 = 190.
        Assert.Equal((1452, 700), (s.ocr_runtime_width, s.ocr_runtime_height));
        Assert.Equal((234, 190, 1686, 890), (s.ocr_range_min_x, s.ocr_range_min_y, s.ocr_range_max_x, s.ocr_range_max_y));
        // The brightness bar shows 255 minus the threshold, so the starting threshold of 150 gives
        // 105.
        Assert.Equal(105, h.Element<FakeElement>("Image_Brightness").Rect.SizeDelta.X);
        Assert.Equal(128, h.Element<FakeElement>("Image_Range").Rect.SizeDelta.X);
        var camera = h.Element<FakeImage>("RawImage_Camera");
        // The picture keeps the camera's shape: 960 wide gives 960 * 1080 / 1920 = 540 high.
        Assert.Equal(960 * 1080f / 1920, camera.Rect.SizeDelta.Y);
        Assert.Same(s.texture2D_ForDisplay, camera.Texture);
        Assert.False(h.Element<FakeElement>("Panel_Waiting").Active);
    }

    /// <summary>
    /// The range bar is empty at the narrowest width, 962, and 247 long at the widest, 1912.
    /// </summary>
    [Theory]
    [InlineData("Button_ZoomIn", 1912, 247)]
    [InlineData("Button_ZoomOut", 962, 0)]
    public void Holding_a_range_button_stops_at_the_last_allowed_width(string button, int width, int bar)
    {
        var h = Open();
        h.Layout.Press(button);
        // Two seconds of holding are more than enough to reach the limit from 1452, so the width
        // read afterwards is the last one allowed and not one on the way.
        h.Frames(120);
        h.Layout.Release(button);
        var s = h.Screen<ARTranslator>();
        Assert.Equal(width, s.ocr_range_width);
        // The height is derived from the width in whole numbers: 1912 * 800 / 1660 gives 921 and
        // 962 * 800 / 1660 gives 463, both rounded down.
        Assert.Equal(width * 800 / 1660, s.ocr_range_height);
        Assert.Equal(bar, h.Element<FakeElement>("Image_Range").Rect.SizeDelta.X);
        // Ten more frames after the release show that the width has come to rest.
        h.Frames(10);
        Assert.Equal(width, s.ocr_range_width);
    }

    [Fact]
    public void A_refused_first_step_still_turns_the_initial_height_700_into_699()
    {
        // The starting height of 700 does not come from the width formula, which gives 1452 * 800
        // / 1660 = 699 in whole numbers. The first step therefore changes the height by one even
        // when the width stays.
        var h = Open();
        var s = h.Screen<ARTranslator>();
        Assert.Equal(700, s.ocr_range_height);
        // A step that cannot be taken keeps the width; the height is set from it all the same.
        s.StartZoomIn();
        // Set after StartZoomIn and before the next frame, so that the single frame stepped meets
        // a step too large to take.
        s.zoom = 1000;
        h.Frames();
        Assert.Equal(1452, s.ocr_range_width);
        Assert.Equal(699, s.ocr_range_height);
        Assert.Equal(699, s.ocr_runtime_height);
    }

    [Theory]
    [InlineData("Button_Darken", 249, 6)]
    [InlineData("Button_Brighten", 6, 249)]
    public void Holding_a_brightness_button_stops_the_threshold_at_its_limit(string button, int threshold, int bar)
    {
        var h = Open();
        h.Layout.Press(button);
        // The limits are 249 and 6, not 255 and 0. Since the bar is 255 minus the threshold, it
        // stops at 6 and 249.
        h.Frames(200);
        h.Layout.Release(button);
        h.Frames(5);
        Assert.Equal(threshold, h.Screen<ARTranslator>().threshold);
        Assert.Equal(bar, h.Element<FakeElement>("Image_Brightness").Rect.SizeDelta.X);
    }

    [Fact]
    public void The_preview_is_processed_every_tenth_of_a_second_of_real_time()
    {
        var h = Open();
        var texture = h.Screen<ARTranslator>().texture2D_ForDisplay!;
        int before = texture.Version;
        // Version grows when the texture gets new pixels, so an unchanged number means that no
        // preview pass has been uploaded.
        h.Frames(5); // 1/12 s: not yet
        Assert.Equal(before, texture.Version);
        h.Frames(60);
        // Sixty-five frames are about 1.08 seconds, room for ten passes. Nine are accepted too,
        // because a pass can start only on a frame and may fall a little later than its tenth of a
        // second.
        Assert.InRange(texture.Version - before, 9, 10);
    }

    [Fact]
    public void Binarising_keeps_the_outside_and_draws_two_white_then_two_black_frame_lines()
    {
        // The alpha of 7 marks untouched pixels: whatever the renderer writes has alpha 255, so a
        // pixel that is still 7 was left alone.
        int w = 20, hgt = 12;
        var pixels = Enumerable.Repeat(new Color32(150, 150, 150, 7), w * hgt).ToArray();
        // One channel just above the level of 150 is enough for white, whatever the others hold.
        // An average would be about 50 and give black, so these two pixels tell the two rules
        // apart.
        pixels[6 * w + 10] = new Color32(151, 0, 0, 7);
        pixels[6 * w + 11] = new Color32(0, 0, 151, 7);
        pixels[0] = new Color32(200, 200, 200, 7);
        // The fixed-level preview of a range from (2, 1) to (17, 10): no automatic threshold.
        CameraView.Render(pixels, w, hgt, new CameraRange(15, 9, 2, 1, 17, 10), 150, prepared: null);
        Color32 white = new(255, 255, 255, 255), black = new(0, 0, 0, 255), grey = new(150, 150, 150, 7);
        // Pixels are stored row by row, so (x, y) lies at y * w + x. This one, at (0, 0), is
        // brighter than the level but outside the range, and keeps its colour.
        Assert.Equal(new Color32(200, 200, 200, 7), pixels[0]);
        Assert.Equal(grey, pixels[0 * w + 5]);   // row below the range
        Assert.Equal(grey, pixels[5 * w + 1]);   // column left of it
        Assert.Equal(grey, pixels[5 * w + 18]);  // column right of it
        // Both ends of the range belong to it: row 1 and column 17 are frame lines, while row 0
        // and column 18 are untouched.
        Assert.Equal(white, pixels[1 * w + 9]);  // min_y row
        Assert.Equal(white, pixels[2 * w + 9]);  // min_y + 1
        Assert.Equal(black, pixels[3 * w + 9]);  // min_y + 2
        Assert.Equal(white, pixels[5 * w + 3]);  // min_x + 1
        Assert.Equal(black, pixels[5 * w + 4]);  // min_x + 2
        // The point (2, 3) is on the outermost column and also on the first black row. White there
        // means that the outer lines take precedence where the two meet.
        Assert.Equal(white, pixels[3 * w + 2]);  // outer frame wins over inner
        Assert.Equal(black, pixels[5 * w + 15]); // max_x - 2
        Assert.Equal(white, pixels[5 * w + 17]); // max_x
        Assert.Equal(white, pixels[10 * w + 9]); // max_y
        // An inner point clear of the frame lines. A value equal to the level counts as dark; only
        // one above it turns white.
        Assert.Equal(black, pixels[6 * w + 9]);  // (150,150,150) at 150
        Assert.Equal(white, pixels[6 * w + 10]); // (151,0,0)
        Assert.Equal(white, pixels[6 * w + 11]); // (0,0,151)
    }

    [Fact]
    public void Without_a_camera_only_the_message_and_the_back_button_work()
    {
        var h = Open(camera: false);
        var s = h.Screen<ARTranslator>();
        Assert.Equal(ARTranslator.NoCameraMessage, h.Element<FakeText>("Content_Result").Text);
        // With no camera no pixel buffer is made, so a control that went on to use it would fail.
        // The presses that follow must stop before that.
        Assert.Null(s.colors);
        h.Layout.Click("Button_OCR");
        h.Layout.Press("Button_Darken");
        h.Frames(5);
        Assert.Equal(150, s.threshold);
        Assert.Equal(0, h.Ocr.Recognitions);
        Assert.False(h.Element<FakeElement>("Panel_Waiting").Active);
        // No preview task was started, so nothing is left stepping on a screen that has only its
        // message to show.
        Assert.Equal(0, h.Host.RunningTasks);
        h.Layout.Click("Button_Back");
        h.Frames();
        Assert.Equal(AppScreens.MainMenu, h.Host.CurrentName);
    }

    [Fact]
    public void A_failed_ocr_start_shows_its_message_and_the_camera_still_runs()
    {
        var h = Open(ocrWorks: false);
        // The failed engine start is reported in the result box but does not stop the camera: one
        // task goes on running, against none when there is no camera.
        Assert.Equal(ARTranslator.InitFailedMessage, h.Element<FakeText>("Content_Result").Text);
        Assert.True(h.Cameras.Feed!.IsPlaying);
        Assert.Equal(1, h.Host.RunningTasks);
    }

    [Fact]
    public void An_ocr_run_copies_the_raw_text_and_shows_the_translation_of_its_cleaned_lines()
    {
        var h = Open();
        // Each kind of cleaning is met once: a stray "| " before the text, a line of one letter,
        // leading spaces, a sentence broken over two lines and two sentences on one line.
        h.Ocr.Text = "| When this creature enters the battlefield,\nx\n  draw a card. Then discard a card.\n";
        h.Layout.Click("Button_OCR");
        var s = h.Screen<ARTranslator>();
        // Checked before any frame is stepped: the click itself raises the panel and the flag, so
        // a second press cannot slip in before the run begins.
        Assert.True(h.Element<FakeElement>("Panel_Waiting").Active);
        Assert.True(s.is_processing);
        h.Frames();
        Assert.Equal(ARTranslator.ReadingMessage, h.Element<FakeText>("Text_Waiting").Text);
        h.FramesUntil(() => !s.is_processing);
        Assert.Equal(h.Ocr.Text, h.Clipboard.Text);
        // The stray mark and the short line are gone, the broken sentence is joined, and each
        // sentence has its own line ending in a carriage return and line feed.
        string cleaned = "When this creature enters the battlefield, draw a card.\r\nThen discard a card.\r\n";
        // The second value is true for text from the camera; the screen for typed text passes
        // false.
        Assert.Equal([(cleaned, true)], h.Translator.Calls);
        Assert.Equal(h.Translator.Result(cleaned, true), h.Element<FakeText>("Content_Result").Text);
        Assert.False(h.Element<FakeElement>("Panel_Waiting").Active);
        var crop = (Texture32)h.Ocr.LastTexture!;
        // The engine is given just the framed range, in the size held by the runtime width and
        // height. The debug picture is that same texture object, so it shows what was read.
        Assert.Equal((1452, 700), (crop.Width, crop.Height));
        Assert.Same(crop, h.Element<FakeImage>("RawImage_Debug").Texture);
    }

    [Fact]
    public void The_crop_is_taken_from_the_binarised_preview()
    {
        var h = Open();
        var feed = h.Cameras.Feed!;
        Array.Fill(feed.Frame, new Color32(200, 10, 10, 255));
        h.Frames(8); // one preview pass
        // Empty text ends the run early but after the crop was handed over, and the crop is what
        // this test looks at.
        h.Ocr.Text = "";
        h.Layout.Click("Button_OCR");
        h.FramesUntil(() => !h.Screen<ARTranslator>().is_processing);
        var crop = (Texture32)h.Ocr.LastTexture!;
        // The crop starts at the range's corner, so (0, 0) is on the white outer line and column 2
        // is the first of the two black lines. The frame is thus part of what the engine gets.
        Assert.Equal(new Color32(255, 255, 255, 255), crop.GetPixel(0, 0));   // outer frame line
        Assert.Equal(new Color32(0, 0, 0, 255), crop.GetPixel(2, 100));       // inner frame line
        Assert.Equal(new Color32(255, 255, 255, 255), crop.GetPixel(700, 300)); // red 200 > 150
    }

    /// <summary>
    /// Text can be missing in three ways: null, empty, or made up of lines so short that cleaning
    /// drops them.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("ab\n x\n..\n")]
    public void A_run_with_no_usable_text_says_so_and_leaves_the_clipboard_and_the_read_text_as_they_were(string? recognised)
    {
        var h = Open();
        h.Clipboard.Text = "the user's own";
        h.Element<FakeInput>("InputField_Source").Text = "Flying";
        // A few frames let the screen take in the typed text first, so that its change is not
        // still pending when the run starts.
        h.Frames(3);
        h.Ocr.Text = recognised;
        h.Layout.Click("Button_OCR");
        h.FramesUntil(() => !h.Screen<ARTranslator>().is_processing);
        Assert.Equal(ARTranslator.NoTextFoundMessage, h.Element<FakeText>("Content_Result").Text);
        Assert.False(h.Element<FakeElement>("Panel_Waiting").Active);
        // The clipboard is written only once there is usable text. A failed reading must not cost
        // the user what they had copied, nor the text they already had in the input.
        Assert.Equal("the user's own", h.Clipboard.Text);
        Assert.Equal("Flying", h.Element<FakeInput>("InputField_Source").Text);
    }

    [Fact]
    public void The_read_text_can_be_corrected_and_each_correction_is_translated_again()
    {
        var h = Open();
        h.Ocr.Text = "Draw a cord.";
        h.Layout.Click("Button_OCR");
        h.FramesUntil(() => !h.Screen<ARTranslator>().is_processing);
        var input = h.Element<FakeInput>("InputField_Source");
        var result = h.Element<FakeText>("Content_Result");
        string cleaned = h.Translator.Calls.Single().text!;
        // The input shows the cleaned text with plain line feeds and without the last break, so
        // what it holds differs from what was translated, though nobody edited it.
        Assert.Equal(cleaned.Replace("\r\n", "\n").TrimEnd('\n'), input.Text);
        Assert.Equal(h.Translator.Result(cleaned, true), result.Text);
        // Showing the read text is no correction: nothing more is translated.
        h.Frames(5);
        Assert.Single(h.Translator.Calls);

        input.Text = "Draw a card.";
        h.Frames(3);
        // A correction is still treated as camera text, hence true, and it is passed on just as it
        // stands in the input, with no line break added.
        Assert.Equal(("Draw a card.", true), h.Translator.Calls[^1]);
        Assert.Equal(h.Translator.Result("Draw a card.", true), result.Text);
    }

    [Fact]
    public void The_automatic_button_returns_a_nudged_threshold_to_the_automatic_one()
    {
        var h = Open();
        var s = h.Screen<ARTranslator>();
        h.Layout.Press("Button_Darken");
        h.Frames(20);
        h.Layout.Release("Button_Darken");
        // Makes sure that the hold moved the threshold; otherwise the return to the default below
        // would prove nothing.
        Assert.NotEqual(CameraView.DEFAULT_THRESHOLD, s.threshold);
        Assert.StartsWith("しきい値（自動+", h.Element<FakeText>("Label_Threshold").Text);
        h.Layout.Click("Button_AutoThreshold");
        h.Frames();
        Assert.Equal(CameraView.DEFAULT_THRESHOLD, s.threshold);
        Assert.Equal(255 - CameraView.DEFAULT_THRESHOLD, h.Element<FakeElement>("Image_Brightness").Rect.SizeDelta.X);
        Assert.Equal("しきい値（自動）", h.Element<FakeText>("Label_Threshold").Text);
    }

    [Fact]
    public void Hold_buttons_do_nothing_while_a_run_is_under_way()
    {
        var h = Open();
        // Blocks the worker inside the translation, so that the run stays open for as long as the
        // test needs. It has to be set before the click that starts the worker.
        h.Translator.Hold = new ManualResetEventSlim(false);
        h.Ocr.Text = "Draw a card and then some more.";
        h.Layout.Click("Button_OCR");
        // The button is pressed during the run and not released. It must have no effect now, but
        // counts again as soon as the run is over.
        h.Layout.Press("Button_Darken");
        h.Frames(10);
        var s = h.Screen<ARTranslator>();
        Assert.True(s.is_processing);
        Assert.Equal(150, s.threshold);
        Assert.Equal(ARTranslator.TranslatingMessage, h.Element<FakeText>("Text_Waiting").Text);
        h.Translator.Hold.Set();
        h.FramesUntil(() => !s.is_processing);
        h.Frames(3);
        // The button is still down, so the threshold starts to rise once is_processing has fallen.
        Assert.True(s.threshold > 150);
    }

    [Fact]
    public void Leaving_during_a_run_lets_the_worker_finish_while_the_next_screen_translates()
    {
        var h = Open();
        h.Translator.Hold = new ManualResetEventSlim(false);
        h.Ocr.Text = "Flying and a long enough line of rules text.";
        h.Layout.Click("Button_OCR");
        // The screen is fetched while it is current, because its worker and its final state are
        // still needed after another screen has taken its place.
        var s = h.Screen<ARTranslator>();
        h.Frames(3);
        // The worker does not follow the fake clock, so its arrival in the translator is awaited
        // in real time, with a limit so that a failure does not hang the test.
        Assert.True(h.Translator.Entered.Wait(TimeSpan.FromSeconds(5)));
        h.Layout.Click("Button_Back");
        h.Frames();
        // The camera and the engine are let go at once although the worker is still busy, because
        // it has finished with the engine and is only translating.
        Assert.True(h.Cameras.Feed!.Disposed);
        Assert.True(h.Ocr.Closed);
        h.Open(AppScreens.TextTranslator);
        // Narrows the block to the text of the first run. Without this the next screen's
        // translation would be held as well, and the wait for the gate would run out.
        h.Translator.HoldOnly = h.Translator.Calls[0].text;
        h.Element<FakeInput>("InputField_Source").Text = "typed meanwhile";
        h.Frames(2);
        Assert.True(h.Gate.WaitUntilIdle(TimeSpan.FromSeconds(10)));
        h.Frames(2);
        Assert.Equal(("typed meanwhile", false), h.Translator.Calls[^1]);
        Assert.Equal(h.Translator.Result("typed meanwhile", false), h.Element<FakeText>("Content_Result").Text);
        h.Translator.Hold.Set();
        // The abandoned worker has to come to its normal end, with finish_processing set, though
        // its screen is no longer on show and its result must not overwrite the new one.
        Assert.True(s.worker!.Join(TimeSpan.FromSeconds(5)));
        Assert.True(s.finish_processing);
    }

    [Fact]
    public void The_preview_shows_the_prepared_range_which_the_brightness_buttons_nudge_and_a_run_reads_it()
    {
        var h = Open();
        var s = h.Screen<ARTranslator>();
        // The preparation turns the whole range black; the frame lines are drawn over its edge.
        PreparedImage? made = null;
        // The function runs for each preview pass, so made holds the newest image prepared.
        h.Ocr.PrepareResult = (w, hgt) => made = Ink(w, hgt);
        h.Frames(8);
        var shown = s.texture2D_ForDisplay!;
        Assert.Equal(new Color32(0, 0, 0, 255), shown.GetPixel(960, 540));            // inside the range
        Assert.Equal(new Color32(255, 255, 255, 255), shown.GetPixel(960, s.ocr_range_min_y)); // outer frame line
        Assert.Equal(new Color32(10, 20, 30, 255), shown.GetPixel(10, 10));           // outside: the camera's colours
        // At the default threshold the buttons have added nothing to the automatic level.
        Assert.Equal(0, h.Ocr.LastNudge);

        h.Layout.Press("Button_Darken");
        h.Frames(12);
        h.Layout.Release("Button_Darken");
        // Eight frames are longer than a tenth of a second, so at least one more pass is made with
        // the final threshold before the nudge is read.
        h.Frames(8);
        // The engine is given the distance from the default, not the threshold itself: 160 with a
        // default of 150 would be a nudge of 10.
        Assert.Equal(s.threshold - CameraView.DEFAULT_THRESHOLD, h.Ocr.LastNudge);
        Assert.True(h.Ocr.LastNudge > 0);

        // The run reads the prepared image of the preview on show, not the frame prepared again.
        h.Ocr.Text = "Draw a card.";
        h.Layout.Click("Button_OCR");
        h.FramesUntil(() => !s.is_processing);
        // Compared by identity: an equal image prepared afresh would fail, since the user must get
        // a reading of exactly the picture they were looking at.
        Assert.Same(s.preparedOnShow, h.Ocr.LastPrepared);
        var debug = (Texture32)h.Element<FakeImage>("RawImage_Debug").Texture!;
        Assert.Equal((made!.width, made.height), (debug.Width, debug.Height));
    }

    [Fact]
    public void A_reflection_on_the_text_box_is_said_instead_of_a_translation()
    {
        var h = Open();
        var s = h.Screen<ARTranslator>();
        Color32[] photo = ImageFile.ReadPixels(CardTranslator.TestImages.OcrFixtures.Image("card_glare.jpg"), out int w, out int hgt, out _)!;
        // The photograph is written straight into the fake camera's own buffer, at the size the
        // screen expects, so it reaches the screen as a camera frame would.
        CameraView.PlaceInFrame(photo, w, hgt, h.Cameras.Feed!.Frame, ARTranslator.CAMERA_WIDTH, ARTranslator.CAMERA_HEIGHT);
        // A canned image carries no finding of glare, so the real preparation has to look at the
        // photograph.
        h.Ocr.RealPreparation = true;
        // The text is usable but breaks off in mid-sentence. Without the glare check it would be
        // translated as if it were the whole card.
        h.Ocr.Text = "Haste\nWhen this creature enters, it\ndeals 2 damage ";
        h.Frames(8);
        Assert.True(s.preparedOnShow is { glare: true });

        h.Layout.Click("Button_OCR");
        h.FramesUntil(() => !s.is_processing);

        Assert.Equal(ARTranslator.GlareMessage, h.Element<FakeText>("Content_Result").Text);
        // The run stops before the translator, so a partial reading never appears as a finished
        // translation.
        Assert.Empty(h.Translator.Calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_picture_of_what_was_read_is_turned_when_the_engine_read_it_upside_down(bool upsideDown)
    {
        var h = Open();
        var s = h.Screen<ARTranslator>();
        // Ink in the top rows only: turned, it lies in the bottom ones.
        PreparedImage? made = null;
        // An image that is the same either way up could not show whether it had been turned, hence
        // ink at the top only.
        h.Ocr.PrepareResult = (w, hgt) => made = TopInk(w, hgt);
        h.Ocr.ReadUpsideDown = upsideDown;
        h.Ocr.Text = "Draw a card.";
        h.Frames(8);

        h.Layout.Click("Button_OCR");
        h.FramesUntil(() => !s.is_processing);

        Color32[] expected = made!.ToPixels();
        // Reversing an array stored row by row reverses the order of both rows and columns, which
        // is a half turn and not a mirror image.
        if (upsideDown) Array.Reverse(expected);
        var debug = (Texture32)h.Element<FakeImage>("RawImage_Debug").Texture!;
        Assert.Equal(expected, debug.GetPixels32());
    }

    /// <summary>A prepared image with ink in its top quarter, blank below.</summary>
    private static PreparedImage TopInk(int width, int height)
    {
        using Pix pix = Pix.Create(width, height, 1)!;
        // With one bit to a pixel, a word holds 32 pixels and a set bit is ink. Wpl is the number
        // of words in a row, so Wpl * (height / 4) covers the top quarter: 175 rows of 700.
        Span<uint> words = pix.Words();
        words[..(pix.Wpl * (height / 4))].Fill(uint.MaxValue);
        return PreparedImage.From(pix)!;
    }

    /// <summary>A prepared image all ink.</summary>
    private static PreparedImage Ink(int width, int height)
    {
        using Pix pix = Pix.Create(width, height, 1)!;
        // The Pix is disposed when the method returns, so the prepared image has to be made from
        // it before that.
        pix.Words().Fill(uint.MaxValue);
        return PreparedImage.From(pix)!;
    }

    [Fact]
    public void Without_an_automatic_threshold_the_preview_falls_back_to_the_fixed_one()
    {
        var h = Open();
        // No PrepareResult is set here, so the preview has no prepared image and compares the
        // colours with the fixed level itself.
        Array.Fill(h.Cameras.Feed!.Frame, new Color32(160, 10, 10, 255));
        h.Frames(8);
        Assert.Equal(new Color32(255, 255, 255, 255), h.Screen<ARTranslator>().texture2D_ForDisplay!.GetPixel(960, 540)); // 160 > 150
    }

    [Fact]
    public void Recognition_runs_off_the_main_thread_and_frames_go_on_meanwhile()
    {
        var h = Open();
        // Blocks the worker inside the recognition. If recognition ran on the stepping thread, the
        // frames below could not go on.
        h.Ocr.Hold = new ManualResetEventSlim(false);
        h.Ocr.Text = "Draw a card and then some more.";
        h.Layout.Click("Button_OCR");
        h.Frames(2);
        Assert.True(h.Ocr.Recognising.Wait(TimeSpan.FromSeconds(5)));
        var s = h.Screen<ARTranslator>();
        int version = s.texture2D_ForDisplay!.Version;
        // Half a second of frames leaves room for several preview passes, so a version that has
        // not grown would mean that the preview had stopped.
        h.Frames(30); // the window keeps drawing, and the preview keeps changing, while the engine reads
        Assert.True(s.texture2D_ForDisplay.Version > version);
        Assert.True(s.is_processing);
        Assert.True(h.Element<FakeElement>("Panel_Waiting").Active);
        Assert.Equal(ARTranslator.ReadingMessage, h.Element<FakeText>("Text_Waiting").Text);
        h.Ocr.Hold.Set();
        h.FramesUntil(() => !s.is_processing);
        Assert.Equal(h.Ocr.Text, h.Clipboard.Text);
    }

    [Fact]
    public void Leaving_while_the_engine_reads_closes_it_only_when_it_is_done()
    {
        var h = Open();
        // The engine is held in the middle of a reading, the one moment when closing it would take
        // it away from a worker that is using it.
        h.Ocr.Hold = new ManualResetEventSlim(false);
        h.Ocr.Text = "Flying and a long enough line of rules text.";
        h.Layout.Click("Button_OCR");
        h.Frames(2);
        Assert.True(h.Ocr.Recognising.Wait(TimeSpan.FromSeconds(5)));
        var s = h.Screen<ARTranslator>();
        h.Layout.Click("Button_Back");
        h.Frames();
        // Leaving does not wait for the reading: the menu opens and the engine stays open for now.
        Assert.False(h.Ocr.Closed);
        h.Ocr.Hold.Set();
        // After the Join the worker has ended, and closing the engine has fallen to it, since the
        // screen could not do so on leaving.
        Assert.True(s.worker!.Join(TimeSpan.FromSeconds(5)));
        Assert.True(h.Ocr.Closed);
    }

    [Fact]
    public void A_camera_image_that_cannot_be_shown_says_why_on_the_screen_once()
    {
        var h = Open();
        var result = h.Element<FakeText>("Content_Result");
        h.Cameras.Feed!.Error = "The camera image /tmp/card.png cannot be shown: truncated file";
        // The feed keeps its error for the rest of the test, so each later frame meets it again.
        h.Frames();
        // Said in Japanese with what to do; the engine's own words go to standard error.
        Assert.Equal(ARTranslator.CameraImageErrorMessage, result.Text);
        // Stands for a result that arrived after the message. Reporting the same error on every
        // frame would wipe it out at once.
        result.Text = "a translation";
        h.Frames(5);
        Assert.Equal("a translation", result.Text);
    }

    [Fact]
    public void A_camera_that_cannot_be_opened_says_why()
    {
        var h = new Harness();
        h.Cameras.List.Add(new CameraDeviceInfo("test camera", "fake"));
        // The failure comes while the camera is being opened, so there is no feed at all. The
        // screen must still open and show its own message, not the text of the exception.
        h.Cameras.OpenFails = new InvalidDataException("the folder /tmp/cards holds no PNG, JPEG or BMP image");
        h.Open(AppScreens.ARTranslator);
        h.Frames();
        Assert.Equal(ARTranslator.CameraStartFailedMessage, h.Element<FakeText>("Content_Result").Text);
    }
}
