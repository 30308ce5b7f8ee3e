/*
 * Checks what TesseractWrapper_And does around the engine: the pixels it hands over, the order of
 * its calls, the input it refuses and the native memory it gives back. FakeTesseractApi stands in
 * for the engine, records calls, images and handles, and can be told to fail. Many tests start
 * from Ready, which returns an initialised wrapper with an empty call list; those about Init or
 * its absence build the pair themselves. A few tests go straight to Pix, ImagePreparation or
 * CurrentMillis. TrainedDataFileTests needs no engine: it builds small tables of contents in
 * memory and looks at the fault reported.
 */
namespace CardTranslator.Ocr.Tests;

/// <summary>The wrapper's own work around the engine, observed through a fake engine.</summary>
public sealed class WrapperTests
{
    /// <summary>
    /// The four colours differ in their bytes, so swapped rows, columns or channels show up when
    /// the image bytes are compared.
    /// </summary>
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 Green = new(0, 255, 0, 255);
    private static readonly Color32 Blue = new(0, 0, 255, 255);
    private static readonly Color32 White = new(255, 255, 255, 255);

    private static (TesseractWrapper_And ocr, FakeTesseractApi api) Ready()
    {
        var api = new FakeTesseractApi();
        var ocr = new TesseractWrapper_And(api);
        Assert.True(ocr.Init("eng", "/data/tessdata/"));
        // Forgets the calls made by Init, so that a test's checks on api.calls see only what it
        // does itself.
        api.calls.Clear();
        return (ocr, api);
    }

    [Fact]
    public void Pixels_reach_the_engine_top_row_first()
    {
        (TesseractWrapper_And ocr, FakeTesseractApi api) = Ready();
        // Without preparation the engine gets the RGBA bytes as they are, and its text comes back
        // without the line end that the prepared path adds.
        ocr.bPreprocess = false;
        // Bottom row first: red, green; then the top row: blue, white.
        Color32[] colors = [Red, Green, Blue, White];

        Assert.Equal("text", ocr.Recognize(colors, 2, 2));

        // Width, height, bytes per pixel and bytes per row: 2 pixels of 4 bytes make 8.
        Assert.Equal((2, 2, 4, 8), api.imageShape);
        // The rows are turned over: blue and white, last in the array, come first in the engine's
        // bytes, followed by red and green. The order within a row stays.
        Assert.Equal(new byte[] { 0, 0, 255, 255, 255, 255, 255, 255, 255, 0, 0, 255, 0, 255, 0, 255 }, api.imageBytes);
    }

    [Fact]
    public void A_texture_is_read_once_and_recognised_with_its_size()
    {
        (TesseractWrapper_And ocr, FakeTesseractApi api) = Ready();
        ocr.bPreprocess = false;
        var texture = new Fixtures.Texture([Red, Green, Blue, White, Red, Green], 2, 3);

        Assert.Equal("text", ocr.RecognizeFromTexture(texture, doCopy: true));

        Assert.Equal((2, 3, 4, 8), api.imageShape);
        // The first 8 bytes are one row of two pixels, red and then green.
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 255, 0, 255 }, api.imageBytes![..8]);
        // Fetching a texture's pixels more than once is counted as a failure, even if the text is
        // right.
        Assert.Equal(1, texture.reads);
    }

    [Fact]
    public void Successful_Init_whitelists_rules_text_characters()
    {
        (TesseractWrapper_And ocr, FakeTesseractApi api) = Ready();

        // The engine is also allowed braces, brackets and the space, which CHAR_WHITELIST lacks;
        // the braces are needed for mana symbols such as {2}.
        Assert.Equal(TesseractWrapper_And.CHAR_WHITELIST + "{}[] ", api.variables["tessedit_char_whitelist"]);
        Assert.Equal("abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789'.;:\"()+-/,\u2022", TesseractWrapper_And.CHAR_WHITELIST);
        Assert.NotEqual(IntPtr.Zero, ocr.tessHandle);
    }

    [Fact]
    public void Init_asks_for_automatic_page_segmentation_so_that_art_and_frame_are_not_read()
    {
        // Ready is not used here because it would clear the very calls this test is about.
        var api = new FakeTesseractApi();
        var ocr = new TesseractWrapper_And(api);

        Assert.True(ocr.Init("eng", "/data/tessdata/"));

        // The whole list is compared, so both the order and any additional recorded call matter.
        // Setting the whitelist does not appear, as the fake keeps variables apart from its calls.
        Assert.Equal(["Create", "Init3 /data/tessdata/ eng", "PageSegMode 3"], api.calls);
    }

    [Fact]
    public void A_photo_reaches_the_engine_black_and_white_and_a_prepared_range_exactly_as_prepared()
    {
        (TesseractWrapper_And ocr, FakeTesseractApi api) = Ready();
        Assert.Equal("text\n", ocr.RecognizeFromFile(Fixtures.Image("camera_dim.jpg")));
        // A depth of 1 means one bit per pixel, so the photo was already reduced to black and
        // white when it was handed over.
        Assert.Equal(1, api.lastImage?.depth);

        Color32[] frame = ImageFile.ReadPixels(Fixtures.Image("camera_dim.jpg"), out int width, out int height, out _)!;
        PreparedImage prepared = CameraView.Prepare(frame, width, height, CameraRange.Compute(width, height), nudge: 0)!;
        Assert.Equal("text\n", ocr.Recognize(prepared));

        // Not thresholded or changed a second time: the engine gets the very pixels prepared.
        PreparedImage given = api.lastGivenImage!;
        // Checked before the loop, which reads both images at the same coordinates and needs them
        // to be of one size.
        Assert.Equal((prepared.width, prepared.height), (given.width, given.height));
        for (int y = 0; y < given.height; y++)
            for (int x = 0; x < given.width; x++)
                Assert.True(prepared.Shade(x, y) == given.Shade(x, y), $"pixel {x}, {y} differs");
    }

    /// <summary>
    /// The cases fit 0.2 - 0.002 * nudge, never below zero: 50 gives 0.1, -100 gives 0.4, and 150
    /// would give -0.1 but is held at 0. A positive nudge therefore lowers the factor.
    /// </summary>
    [Theory]
    [InlineData(0, 0.2f)]
    [InlineData(50, 0.1f)]
    [InlineData(-100, 0.4f)]
    [InlineData(150, 0f)]
    public void The_brightness_buttons_nudge_the_automatic_threshold(int nudge, float factor)
    {
        // Compared to four decimals, because the factors are floats and need not be exact.
        Assert.Equal(factor, ImagePreparation.FactorFor(nudge), 4);
    }

    [Fact]
    public void Pixels_become_a_Leptonica_image_top_row_first_with_red_in_the_high_byte_and_back()
    {
        Color32[] colors = [Red, Green, Blue, White];
        using Pix pix = Pix.FromPixels(colors, 2, 2)!;
        Span<uint> words = pix.Words();
        // Words per line: at 32 bits a pixel takes one word, and the second row starts wpl words
        // after the first.
        int wpl = pix.Wpl;

        // The top row comes first, although it is last in the array: opaque blue is 0x0000FFFF,
        // with red in the highest byte and alpha in the lowest.
        Assert.Equal([0x0000FFFFu, 0xFFFFFFFFu], words[..2].ToArray());
        Assert.Equal([0xFF0000FFu, 0x00FF00FFu], words.Slice(wpl, 2).ToArray());
        // Going back restores the bottom-row-first order, so the two conversions cancel out.
        Assert.Equal(colors, pix.ToBottomUpPixels());
    }

    [Fact]
    public void A_Leptonica_image_is_destroyed_once_and_a_failed_one_is_none()
    {
        // The second Dispose below must do nothing, since freeing the same native image twice can
        // bring down the process.
        Pix pix = Pix.Create(4, 4, 8)!;
        pix.Dispose();
        pix.Dispose();
        Assert.True(pix.IsClosed);

        // Leptonica refuses an image of depth 3 and returns nothing.
        Assert.Null(Pix.Create(4, 4, 3));
    }

    [Fact]
    public void Lines_the_engine_is_unsure_of_are_left_out()
    {
        (TesseractWrapper_And ocr, FakeTesseractApi api) = Ready();
        // Two lines of noise follow the rules text, the second after a blank line, so dropping
        // lines must also deal with the blank between them.
        api.recognizedText = "Flying\n\nWhen this creature enters, draw a card.\nSee ta bce YR RL\n\nae eta er";
        // The texture under the card comes back as words read with little confidence.
        string[] texture = ["See", "ta", "bce", "YR", "RL", "ae", "eta", "er"];
        // "card." gets a low 30 while the rest of its line has 92: a single doubtful word must not
        // cost the whole line. The noise lines consist only of words at 20.
        api.wordConfidence = w => texture.Contains(w) ? 20f : w == "card." ? 30f : 92f;

        // The blank line between the two kept lines survives; the one between the dropped lines
        // goes with them.
        Assert.Equal("Flying\n\nWhen this creature enters, draw a card.\n", ocr.RecognizeFromFile(Fixtures.Image("enters_gain_life.png")));
    }

    [Fact]
    public void A_failing_engine_creation_is_reported()
    {
        var api = new FakeTesseractApi { createFails = true };
        var ocr = new TesseractWrapper_And(api);

        Assert.False(ocr.Init("eng", "/data/"));

        // The text names the step that failed, which sets this case apart from a failed
        // initialisation of an engine already created.
        Assert.Equal("TessAPICreate failed", ocr.errorMsg);
        Assert.Equal(IntPtr.Zero, ocr.tessHandle);
    }

    [Fact]
    public void A_failing_engine_initialisation_frees_the_engine_and_names_path_and_language()
    {
        var api = new FakeTesseractApi { initResult = -1 };
        var ocr = new TesseractWrapper_And(api);

        Assert.False(ocr.Init("jpn", "/data/tessdata/"));

        Assert.Equal("TessAPIInit failed\r\n\r\ndataPath:/data/tessdata/\r\nlang:jpn\r\n", ocr.errorMsg);
        Assert.Equal(IntPtr.Zero, ocr.tessHandle);
        // The engine had been created before its initialisation failed, so it must be ended and
        // deleted, once each and by the same handle, or it would leak.
        Assert.Single(api.endedHandles);
        Assert.Equal(api.endedHandles, api.deletedHandles);
    }

    [Fact]
    public void A_library_that_cannot_be_loaded_is_caught_and_named()
    {
        // A missing native library shows itself as an exception at the first call into it, not as
        // a return value; Init must turn it into false and a message.
        var api = new FakeTesseractApi { throwOnCreate = new DllNotFoundException("Cannot load the Tesseract OCR library (libtess)") };
        var ocr = new TesseractWrapper_And(api);

        Assert.False(ocr.Init("eng", "/data/"));

        // Only the beginning is compared, so the message may go on after the exception's own text.
        Assert.StartsWith("Init() catch:\r\nCannot load the Tesseract OCR library (libtess)", ocr.errorMsg);
        Assert.Equal(IntPtr.Zero, ocr.tessHandle);
        // No handle was ever obtained, so there is nothing to end.
        Assert.Empty(api.endedHandles);
    }

    [Fact]
    public void A_second_Init_ends_and_frees_the_first_engine()
    {
        (TesseractWrapper_And ocr, FakeTesseractApi api) = Ready();
        // Kept now, because the second Init replaces the wrapper's handle.
        IntPtr first = ocr.tessHandle;

        Assert.True(ocr.Init("eng", "/data/tessdata/"));

        Assert.Equal([first], api.endedHandles);
        Assert.Equal([first], api.deletedHandles);
        Assert.NotEqual(first, ocr.tessHandle);
    }

    [Fact]
    public void Close_frees_the_engine_once()
    {
        (TesseractWrapper_And ocr, FakeTesseractApi api) = Ready();

        ocr.Close();
        ocr.Close();

        // The second Close must find the handle already zero and leave the engine alone; ending it
        // again would use freed memory.
        Assert.Single(api.endedHandles);
        Assert.Single(api.deletedHandles);
        Assert.Equal(IntPtr.Zero, ocr.tessHandle);
    }

    [Fact]
    public void Recognition_before_Init_gives_nothing_and_leaves_the_message()
    {
        var api = new FakeTesseractApi();
        var ocr = new TesseractWrapper_And(api);

        Assert.Null(ocr.Recognize([Red], 1, 1));
        Assert.Null(ocr.RecognizeFromFile(Fixtures.Image("enters_gain_life.png")));
        Assert.Null(ocr.RecognizeFromTexture(new Fixtures.Texture([Red], 1, 1), doCopy: true));

        // Recognising without an engine gives null but no message, unlike a bad pixel block, which
        // sets one.
        Assert.Null(ocr.errorMsg);
        Assert.Empty(api.calls);
    }

    /// <summary>
    /// Each row is tried with three pixels or with none at all. A size of 2 by 2 needs four. Zero
    /// or negative sizes would pass a mere count of pixels, as 0 and -1 are below three, so they
    /// need a check of their own.
    /// </summary>
    public static TheoryData<string, int, int, bool> BadPixelBlocks => new()
    {
        { "too few pixels", 2, 2, false },
        { "no width", 0, 1, false },
        { "negative height", 1, -1, false },
        { "no block", 1, 1, true },
    };

    [Theory]
    [MemberData(nameof(BadPixelBlocks))]
    public void A_pixel_block_that_does_not_fit_its_size_is_refused(string _, int width, int height, bool nullBlock)
    {
        (TesseractWrapper_And ocr, FakeTesseractApi api) = Ready();

        Assert.Null(ocr.Recognize(nullBlock ? null : [Red, Green, Blue], width, height));

        Assert.StartsWith("Recognize:", ocr.errorMsg);
        // The refusal comes before the engine is given the image, so native code does not read
        // past the end of the array.
        Assert.DoesNotContain("SetImage", api.calls);
    }

    /// <summary>
    /// In the last row the engine has a text ready but recognition returns -1, so the text must be
    /// ignored and null returned.
    /// </summary>
    public static TheoryData<string, int, string?, string?> EngineAnswers => new()
    {
        { "text", 0, "Flying", "Flying" },
        { "no text", 0, null, null },
        { "failed recognition", -1, "unused", null },
    };

    [Theory]
    [MemberData(nameof(EngineAnswers))]
    public void Every_recognition_path_releases_text_and_image(string _, int recognizeResult, string? engineText, string? expected)
    {
        (TesseractWrapper_And ocr, FakeTesseractApi api) = Ready();
        api.recognizeResult = recognizeResult;
        api.recognizedText = engineText;

        // Two settings and two ways in make four recognitions on one wrapper, which is why four
        // "Clear" calls are expected below, also when there is no text or recognition failed.
        foreach (bool preprocess in new[] { true, false })
        {
            ocr.bPreprocess = preprocess;
            // With preparation on, the text ends in a line break, so "Flying" comes back as
            // "Flying\n"; a null result stays null.
            string? lineEnd = preprocess && expected is not null ? "\n" : "";
            Assert.Equal(expected is null ? null : expected + lineEnd, ocr.RecognizeFromFile(Fixtures.Image("enters_gain_life.png")));
            Assert.Equal(expected is null ? null : expected + lineEnd, ocr.Recognize([Red], 1, 1));
        }

        // Texts and iterators handed out by the engine are native memory that the wrapper must
        // give back on each path, including the failing one.
        Assert.Equal(0, api.textsAlive);
        Assert.False(api.iteratorsAlive);
        Assert.Equal(4, api.calls.Count(c => c == "Clear"));
    }

    [Fact]
    public void The_engine_keeps_its_results_when_clearing_is_off()
    {
        (TesseractWrapper_And ocr, FakeTesseractApi api) = Ready();
        // Turns off only the clearing of the engine's results; the text it returned must still be
        // released, as the last check shows.
        ocr.bClearEveryStep = false;

        Assert.Equal("text\n", ocr.Recognize([Red], 1, 1));
        Assert.Equal("text\n", ocr.RecognizeFromFile(Fixtures.Image("enters_gain_life.png")));

        Assert.DoesNotContain("Clear", api.calls);
        Assert.Equal(0, api.textsAlive);
    }

    [Fact]
    public void An_unreadable_image_file_is_not_handed_to_the_engine()
    {
        (TesseractWrapper_And ocr, FakeTesseractApi api) = Ready();
        using var folder = new TempFolder();
        File.WriteAllText(folder.Sub("card.png"), "not a picture");

        Assert.Null(ocr.RecognizeFromFile(folder.Sub("card.png")));
        Assert.Null(ocr.RecognizeFromFile(folder.Sub("missing.png")));

        Assert.DoesNotContain("SetImage2", api.calls);
        // The reason for an unreadable file is kept here, not in errorMsg.
        Assert.NotNull(ocr.lastReadError);
    }

    [Fact]
    public void Millis_counts_from_1970_in_whole_milliseconds()
    {
        long before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        long millis = CurrentMillis.Millis;
        long after = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

        // The value must lie between two clock readings taken around it; both ends are included,
        // since all three may fall in the same millisecond.
        Assert.InRange(millis, before, after);
    }
}

/// <summary>The table of contents of a trained-data file, checked against the file's size before the engine reads it.</summary>
public sealed class TrainedDataFileTests
{
    // A file of the given length whose table holds the given offsets (-1: absent), little-endian
    // or, as written on a big-endian machine, swapped.
    private static string? Fault(long length, long[] offsets, bool swapped = false)
    {
        // The table is a 4-byte count followed by 8 bytes per offset, so three entries end at byte
        // 4 + 24 = 28 and four at 36. That is where the first component has to start.
        var head = new byte[4 + 8 * offsets.Length];
        uint count = (uint)offsets.Length;
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(head, swapped ? System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(count) : count);
        for (int i = 0; i < offsets.Length; i++)
            System.Buffers.Binary.BinaryPrimitives.WriteInt64LittleEndian(head.AsSpan(4 + 8 * i),
                swapped ? System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(offsets[i]) : offsets[i]);
        // The length is passed separately, so files of different sizes can be tried without
        // writing any.
        return TrainedDataFile.TableFault(head, length);
    }

    /// <summary>
    /// A null fault marks a sound table. An offset equal to the length already counts as beyond the
    /// end, as with 60 in a file of 60 bytes. Absent entries are skipped in the order check, so
    /// [-5, 36, -256, 60] is sound, while the same table with 28 fails because its four entries
    /// reach to byte 36.
    /// </summary>
    public static TheoryData<string, long, long[], bool, string?> Tables => new()
    {
        { "sound", 100, [-1, 28, 60], false, null },
        { "sound, other byte order", 100, [-1, 28, 60], true, null },
        { "last component empty", 60, [-1, 28, 60], false, "beyond the end of the file" },
        { "component beyond the end", 100, [-1, 28, 400], false, "beyond the end of the file" },
        { "components out of order", 100, [60, 28, -1], false, "first component starts at byte 60" },
        { "offsets going back", 100, [28, 70, 50], false, "not after the entry before it" },
        { "a gap after the table", 100, [-1, 36, 60], false, "not where the table of contents ends (28)" },
        { "any negative offset is an absent entry", 100, [-5, 28, -256, 60], false, "not where the table of contents ends (36)" },
        { "sound with other negative offsets", 100, [-5, 36, -256, 60], false, null },
        { "no component", 100, [-1, -1, -1], false, "lists no component" },
        { "shorter than its table", 20, [-1, 28, 60], false, "shorter than its table of contents" },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void A_table_that_does_not_fit_the_file_is_a_damage_with_its_reason(string what, long length, long[] offsets, bool swapped, string? fault)
    {
        string? found = Fault(length, offsets, swapped);
        // The row's name and the fault found are put into the message, so that a failure shows
        // which table was misjudged.
        if (fault is null) Assert.True(found is null, $"{what}: {found}");
        else Assert.True(found?.Contains(fault) == true, $"{what}: {found}");
    }

    /// <summary>
    /// Two bytes are too short for the count itself; the others hold a count of 0 and of 0x03E9,
    /// which is 1001.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2 })]
    [InlineData(new byte[] { 0, 0, 0, 0 })]
    [InlineData(new byte[] { 0xE9, 0x03, 0, 0 })]
    public void A_count_of_entries_the_engine_refuses_is_a_damage(byte[] head)
    {
        // A length of 1,048,576 bytes leaves ample room for 1001 offsets, which take 8,012 bytes
        // with the count, so the file's size cannot be what is refused.
        Assert.NotNull(TrainedDataFile.TableFault(head, 1 << 20));
    }

    [Fact]
    public void The_packaged_trained_data_is_sound()
    {
        // Goes through DamageReason, which takes a path, so the checks are also held against a
        // real file and must not reject it.
        Assert.Null(TrainedDataFile.DamageReason(Path.Join(Fixtures.PackagedTessdata, "eng.traineddata")));
    }
}
