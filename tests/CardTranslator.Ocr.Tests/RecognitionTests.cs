/*
 * Runs the OCR wrapper end to end with the real engine on image fixtures and compares the text
 * that comes back. xUnit builds a new RecognitionTests for each test case, so each gets an engine
 * of its own from the constructor, and a setting changed on the wrapper does not reach another
 * test. Images enter as a file, as pixels, as a texture, or as a camera frame that passes through
 * CameraRange.Compute, CameraView.Prepare and Recognize. Camera results mostly go through
 * OcrTextCleanup and Words before they are compared, so that line breaks do not count.
 * InitFailureTests creates its own wrappers because Init is its subject.
 */
using CardTranslator.TestImages;

namespace CardTranslator.Ocr.Tests;

/// <summary>Recognition with the real Tesseract engine and the packaged English trained data.</summary>
public sealed class RecognitionTests : IDisposable
{
    private readonly TesseractWrapper_And ocr = new();

    public RecognitionTests()
    {
        // A failed Init stops the test here with the wrapper's own message; otherwise each
        // recognition would just return null and hide the cause.
        Assert.True(ocr.Init("eng", Fixtures.PackagedTessdata), ocr.errorMsg);
    }

    /// <summary>
    /// Also runs after the test that has already closed the engine twice, so it relies on Close
    /// accepting repeated calls.
    /// </summary>
    public void Dispose() => ocr.Close();

    /// <summary>
    /// The line breaks belong to the expected text: these tests check the printed lines, not only
    /// the words.
    /// </summary>
    public static TheoryData<string, string> PrintedRulesText => new()
    {
        { "enters_gain_life.png", "Flying\nWhen this creature enters, you\ngain 3 life." },
        { "sacrifice_counter.png", "Sacrifice an artifact: Put a +1/+1\ncounter on target creature.\nActivate only once each turn.\n(This ability can't be copied.)" },
    };

    [Theory]
    [MemberData(nameof(PrintedRulesText))]
    public void RecognizeFromFile_reads_printed_rules_text(string image, string expected)
    {
        Assert.Equal(expected, Fixtures.Normalise(ocr.RecognizeFromFile(Fixtures.Image(image))));
    }

    /// <summary>
    /// The pixels come from stb_image rather than the library's own file reader, so a fault in that
    /// reader fails the file test above but not this one.
    /// </summary>
    [Theory]
    [MemberData(nameof(PrintedRulesText))]
    public void Recognize_takes_pixels_bottom_row_first(string image, string expected)
    {
        (Color32[] colors, int width, int height) = ImagePixels.BottomRowFirst(Fixtures.Image(image));
        Assert.Equal(expected, Fixtures.Normalise(ocr.Recognize(colors, width, height)));
    }

    /// <summary>
    /// Both values of doCopy must give the same text: how the pixels are fetched may not change
    /// what is read.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RecognizeFromTexture_reads_the_textures_pixels(bool doCopy)
    {
        (Color32[] colors, int width, int height) = ImagePixels.BottomRowFirst(Fixtures.Image("enters_gain_life.png"));
        var texture = new Fixtures.Texture(colors, width, height);
        Assert.Equal("Flying\nWhen this creature enters, you\ngain 3 life.", Fixtures.Normalise(ocr.RecognizeFromTexture(texture, doCopy)));
    }

    [Fact]
    public void The_engine_runs_one_OpenMP_thread_unless_the_user_chose_otherwise()
    {
        // OpenMP reads the C environment, not the runtime's copy of it.
        if (OperatingSystem.IsWindows()) return;
        // The constructor has already run Init, so the limit must be in place by now. A value set
        // by the user wins; without one, "1" is expected. Had the variable been set only in the
        // runtime's copy, getenv would return a null pointer, which becomes a null string and
        // fails the comparison.
        string expected = Environment.GetEnvironmentVariable("OMP_THREAD_LIMIT") ?? "1";
        Assert.Equal(expected, System.Runtime.InteropServices.Marshal.PtrToStringUTF8(getenv("OMP_THREAD_LIMIT")));
    }

    /// <summary>
    /// Returns a raw pointer because the string belongs to the C library. With a string return type
    /// the marshaller would try to free that memory after copying it.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc.so.6")]
    private static extern IntPtr getenv(string name);

    [Fact]
    public void Only_whitelisted_characters_come_back()
    {
        // The image holds braces, an ampersand, a number sign and an exclamation mark: the braces
        // of mana symbols are read, the others are not rules text.
        string text = ocr.RecognizeFromFile(Fixtures.Image("outside_whitelist.png")) ?? "";
        // These two checks must stay: Assert.All passes on an empty text, so without them an
        // engine that read nothing would satisfy the whitelist check.
        Assert.Contains("damage", text);
        Assert.Contains("{2}", text);
        Assert.All(text, c => Assert.True(char.IsWhiteSpace(c) || TesseractWrapper_And.ENGINE_WHITELIST.Contains(c), $"'{c}' is not whitelisted: {text}"));
    }

    public static TheoryData<string> CameraPhotos => new() { "camera_dim.jpg", "camera_tilted.jpg" };

    /// <summary>
    /// Holds the line breaks as printed on the card; the camera test compares it through Words,
    /// because the cleanup joins wrapped lines.
    /// </summary>
    private const string CameraText = "Flying\nWhen this creature enters, you may\nreturn target card from your graveyard\nto your hand.";

    [Theory]
    [MemberData(nameof(CameraPhotos))]
    public void A_dim_or_tilted_photo_of_a_card_reads_as_its_rules_text_alone(string photo)
    {
        // Read as they are, these photos give the art's blotches as lines of letters and, in dim
        // light, lose words; prepared, only the rules text comes back.
        Assert.Equal(CameraText, Fixtures.Normalise(ocr.RecognizeFromFile(Fixtures.Image(photo))));
    }

    [Theory]
    [MemberData(nameof(CameraPhotos))]
    public void A_camera_frame_of_the_photo_reads_the_same_through_the_camera_screens_path(string photo)
    {
        Color32[] frame = ImageFile.ReadPixels(Fixtures.Image(photo), out int width, out int height, out string? error)!;
        Assert.Null(error);

        // A nudge of 0 leaves the threshold fully automatic, as if no brightness button had been
        // pressed.
        string cleaned = OcrTextCleanup.CleanUp(ocr.Recognize(CameraView.Prepare(frame, width, height, CameraRange.Compute(width, height), nudge: 0)));

        // Pins the layout after cleanup: the keyword line keeps its break, as \r\n, while the
        // wrapped "you may" and "return" are joined by a space. The next check then compares the
        // whole text by words alone.
        Assert.StartsWith("Flying\r\nWhen this creature enters, you may return target card from your graveyard", cleaned);
        Assert.Equal(Words(CameraText), Words(cleaned));
    }

    /// <summary>
    /// Brings a text to single spaces by splitting at line ends and blanks and dropping empty
    /// pieces, so "Flying\r\nWhen this" becomes "Flying When this".
    /// </summary>
    private static string Words(string text) => string.Join(' ', text.Split((char[])['\r', '\n', ' '], StringSplitOptions.RemoveEmptyEntries));

    [Fact]
    public void The_camera_preview_shows_what_is_read()
    {
        Color32[] frame = ImageFile.ReadPixels(Fixtures.Image("camera_dim.jpg"), out int width, out int height, out _)!;
        CameraRange range = CameraRange.Compute(width, height);
        // Must come before Render, which draws over the frame in place; preparing afterwards would
        // work on the preview instead of the photo.
        PreparedImage prepared = CameraView.Prepare(frame, width, height, range, nudge: 0)!;
        CameraView.Render(frame, width, height, range, CameraView.DEFAULT_THRESHOLD, prepared);

        // The range inside its frame lines, read as the screen shows it, with no preparation of its own.
        var inside = new CameraRange(range.width - 8, range.height - 8, range.minX + 4, range.minY + 4, range.maxX - 4, range.maxY - 4);
        // Crops from the frame Render has drawn on. The range was shrunk by 4 pixels on each side
        // to leave its frame lines out, since they would count as ink: a range from 100 to 500
        // becomes 104 to 496, and its width 400 becomes 392.
        Color32[] shown = CameraView.CropForOcr(frame, width, height, inside, out int w, out int h)!;
        Assert.All(shown, p => Assert.True(p.r == p.g && p.g == p.b && p.r is 0 or 255, "the preview is black and white"));
        // With preparation left on, the wrapper would threshold the crop again, and the test would
        // no longer show that the visible pixels are readable by themselves.
        ocr.bPreprocess = false;
        string asShown = Words(OcrTextCleanup.CleanUp(ocr.Recognize(shown, w, h)));

        Assert.Equal(Words(CameraText), asShown);
        Assert.Equal(Words(OcrTextCleanup.CleanUp(ocr.Recognize(prepared))), asShown);
    }

    private const string SacrificeText = "Sacrifice an artifact: Put a +1/+1\ncounter on target creature.\nActivate only once each turn.\n(This ability can't be copied.)";

    /// <summary>
    /// Each row changes one thing only, so a failure tells whether size or slant is to blame.
    /// </summary>
    public static TheoryData<string, float, float> ReshapedText => new()
    {
        // what was done to the printed text, its scale, its rotation in degrees
        { "printed small", 0.3f, 0f },
        { "photographed at a slant", 1f, 3f },
    };

    /// <summary>
    /// The printed fixture is scaled first and then turned, with white brought in at the corners so
    /// that no dark wedges appear beside the text. Three degrees become about 0.052 radians, the
    /// unit pixRotate takes.
    /// </summary>
    [Theory]
    [MemberData(nameof(ReshapedText))]
    public void Small_or_slanted_text_reads_as_printed(string _, float scale, float degrees)
    {
        using Pix printed = ImageFile.Read(Fixtures.Image("sacrifice_counter.png"), out string? _)!;
        using Pix scaled = Leptonica.pixScale(printed, scale, scale);
        using Pix turned = Leptonica.pixRotate(scaled, degrees * MathF.PI / 180f, Leptonica.L_ROTATE_SHEAR, Leptonica.L_BRING_IN_WHITE, 0, 0);
        Color32[] pixels;
        // Expanded to 32 bits per pixel before the colours are taken out; the temporary image is
        // released at once, while the turned one is still needed for its size.
        using (Pix rgb = Leptonica.pixConvertTo32(turned)) pixels = rgb.ToBottomUpPixels();

        Assert.Equal(SacrificeText, Fixtures.Normalise(ocr.Recognize(pixels, turned.Width, turned.Height)));
    }

    /// <summary>
    /// Written with single spaces and no line breaks because it is compared with the output of
    /// Words.
    /// </summary>
    private const string WholeCardText = "Haste When this creature enters, it deals 2 damage to any target.";

    public static TheoryData<string, string, bool> WholeCards => new()
    {
        // photo, its rules text, whether the engine reads the prepared box turned upside down
        // held at a slant, its name and type line in the range above the text box
        { "card_keystone.jpg", WholeCardText, false },
        // upside down, which the count of ascenders does not tell: the box is read both ways
        { "card_upside_down.jpg", WholeCardText, true },
        // a hand's shadow across the text box, in warm dim light
        { "card_shadow.jpg", WholeCardText, false },
        // small in the frame
        { "card_small.jpg", WholeCardText, false },
        // a short, wide text box (a taller picture), in dim light half as bright on its left
        { "card_short_box_dim.jpg", "Flying, vigilance When it dies, draw a card.", false },
    };

    /// <summary>
    /// Takes a photo along the camera screen's path up to the prepared image, without recognising
    /// it, so that callers can check textBox and glare first.
    /// </summary>
    private static PreparedImage PrepareCameraFrame(string photo)
    {
        Color32[] frame = ImageFile.ReadPixels(Fixtures.Image(photo), out int width, out int height, out string? error)!;
        Assert.Null(error);
        return CameraView.Prepare(frame, width, height, CameraRange.Compute(width, height), nudge: 0)!;
    }

    [Theory]
    [MemberData(nameof(WholeCards))]
    public void A_whole_card_held_to_the_camera_reads_as_its_rules_text_alone(string photo, string rulesText, bool upsideDown)
    {
        PreparedImage prepared = PrepareCameraFrame(photo);

        Assert.NotNull(prepared.textBox);
        Assert.False(prepared.glare);
        Assert.Equal(rulesText, Words(OcrTextCleanup.CleanUp(ocr.Recognize(prepared))));
        // Checked only after Recognize, because the flag tells which way up the engine's reading
        // was taken; preparing the image does not settle it.
        Assert.Equal(upsideDown, ocr.readUpsideDown);
    }

    [Fact]
    public void A_reflection_on_the_text_box_is_noticed()
    {
        PreparedImage prepared = PrepareCameraFrame("card_glare.jpg");

        // Only the beginning of the text is compared below, since the words under the reflection
        // may be lost.
        Assert.True(prepared.glare);
        // What the reflection leaves is still read.
        Assert.StartsWith("Haste When this creature enters, it", Words(OcrTextCleanup.CleanUp(ocr.Recognize(prepared))));
    }

    [Fact]
    public void The_camera_preview_shows_the_text_box_found_as_it_is_read_and_dims_the_rest()
    {
        Color32[] frame = ImageFile.ReadPixels(Fixtures.Image("card_keystone.jpg"), out int width, out int height, out _)!;
        // A copy is needed because Render overwrites the frame; without it the dimming check at
        // the end would compare the picture with itself.
        Color32[] before = (Color32[])frame.Clone();
        CameraRange range = CameraRange.Compute(width, height);
        PreparedImage prepared = CameraView.Prepare(frame, width, height, range, nudge: 0)!;
        TextBox box = prepared.textBox!.Value;

        CameraView.Render(frame, width, height, range, CameraView.DEFAULT_THRESHOLD, prepared);

        // Turns a point of the range, counted from its top left, into an index in a frame stored
        // bottom row first. With height 1000, minY 200 and p.Y 50 the row is 1000 - 1 - 250 = 749.
        Color32 At(Color32[] pixels, System.Numerics.Vector2 p) => pixels[(height - 1 - (range.minY + (int)p.Y)) * width + range.minX + (int)p.X];
        // The middle of the box shows what is read there, in gray levels; its corner the outline.
        System.Numerics.Vector2 middle = (box.p0 + box.p1 + box.p2 + box.p3) / 4;
        Color32 inside = At(frame, middle);
        Assert.True(inside.r == inside.g && inside.g == inside.b, "the box is shown in gray levels");
        // A corner lies on the outline, so the exact line colour is expected there instead of a
        // gray level.
        Assert.Equal(CameraView.BOX_LINE, At(frame, box.p0));
        // The card's frame beside the box is not read: it is dimmed.
        System.Numerics.Vector2 beside = (box.p0 + box.p3) / 2 - new System.Numerics.Vector2(12, 0);
        // The point lies 12 pixels left of the middle of the edge from p0 to p3. Its red may be at
        // most a third of what it was, plus 1 for rounding: 150 may become 51 at most.
        Assert.True(At(frame, beside).r <= At(before, beside).r / 3 + 1, "the range outside the box is dimmed");
    }

    [Fact]
    public void Consecutive_recognitions_do_not_mix_images()
    {
        // The result is dropped on purpose: this call only leaves an image and a text in the
        // engine, which must not show up in the next result.
        ocr.RecognizeFromFile(Fixtures.Image("sacrifice_counter.png"));
        Assert.Equal("Flying\nWhen this creature enters, you\ngain 3 life.",
            Fixtures.Normalise(ocr.RecognizeFromFile(Fixtures.Image("enters_gain_life.png"))));
    }

    /// <summary>
    /// The first name is never created in the folder and the second is a text file, so both a
    /// missing file and one that cannot be decoded are covered.
    /// </summary>
    [Theory]
    [InlineData("no-such-image.png")]
    [InlineData("not-an-image.png")]
    public void An_unreadable_image_gives_no_text_and_no_message(string name)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.Sub("not-an-image.png"), "this is text, not a picture");
        Assert.Null(ocr.RecognizeFromFile(folder.Sub(name)));
        Assert.Null(ocr.errorMsg);
    }

    [Fact]
    public void Version_reports_tesseract_5()
    {
        // Only the major version is fixed, so a newer 5.x library still passes.
        Assert.StartsWith("5.", ocr.Version());
    }

    [Fact]
    public void Close_twice_is_harmless_and_recognition_then_gives_nothing()
    {
        ocr.Close();
        ocr.Close();
        Assert.Equal(IntPtr.Zero, ocr.tessHandle);
        Assert.Null(ocr.RecognizeFromFile(Fixtures.Image("enters_gain_life.png")));
        (Color32[] colors, int width, int height) = ImagePixels.BottomRowFirst(Fixtures.Image("enters_gain_life.png"));
        // The pixels here are valid, so the null can come only from the closed engine, not from
        // refused input.
        Assert.Null(ocr.Recognize(colors, width, height));
    }
}

/// <summary>Initialisation failures with the real engine.</summary>
public sealed class InitFailureTests
{
    [Fact]
    public void Init_with_a_folder_without_trained_data_fails_and_stays_uninitialised()
    {
        using var folder = new TempFolder();
        var ocr = new TesseractWrapper_And();
        // A working engine comes first, so that the failing Init must also give it up: the handle
        // is zero afterwards and recognition does not fall back to the old engine.
        Assert.True(ocr.Init("eng", Fixtures.PackagedTessdata));

        Assert.False(ocr.Init("eng", folder.path));

        Assert.Equal("TessAPIInit failed\r\n\r\ndataPath:" + folder.path + "\r\nlang:eng\r\n", ocr.errorMsg);
        Assert.Equal(IntPtr.Zero, ocr.tessHandle);
        Assert.Null(ocr.RecognizeFromFile(Fixtures.Image("enters_gain_life.png")));
    }

    [Fact]
    public void A_later_successful_Init_keeps_the_last_message()
    {
        using var folder = new TempFolder();
        var ocr = new TesseractWrapper_And();
        Assert.False(ocr.Init("eng", folder.path));
        string? failure = ocr.errorMsg;

        Assert.True(ocr.Init("eng", Fixtures.PackagedTessdata));

        // Success does not clear errorMsg, so a caller must judge by what Init returns and not by
        // whether a message is present.
        Assert.Equal(failure, ocr.errorMsg);
        // This class has no Dispose, so the test closes the engine it opened.
        ocr.Close();
    }
}
