using System.CommandLine;
using CardTranslator.Engine;
using CardTranslator.Ocr;

namespace CardTranslator.Cli.Tests;

/// <summary>The <c>cardtr ocr</c> command on the rendered card images of the OCR tests.</summary>
public sealed class OcrCommandTests : IDisposable
{
    private const string EntersText = "Flying\nWhen this creature enters, you\ngain 3 life.";

    private readonly string temp = Path.Join(Path.GetTempPath(), "cardtr-cli-ocr-" + Guid.NewGuid().ToString("N"));

    public OcrCommandTests() => Directory.CreateDirectory(temp);

    public void Dispose() => Directory.Delete(temp, recursive: true);

    private static string PackagedTessdata => Path.Join(AppContext.BaseDirectory, "tessdata");

    private static (int exit, string output, string error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var root = new RootCommand { OcrCommand.Create() };
        int exit = root.Parse(["ocr", .. args]).Invoke(new InvocationConfiguration { Output = output, Error = error });
        return (exit, output.ToString().Replace("\r\n", "\n"), error.ToString());
    }

    private static string Words(string text) => string.Join(' ', text.Split((char[])[' ', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries));

    [Fact]
    public void Prints_the_recognised_text()
    {
        (int exit, string output, string error) = Run(OcrFixtures.Image("enters_gain_life.png"), "--data", PackagedTessdata);

        Assert.True(exit == 0, error);
        Assert.Equal(Words(EntersText), Words(output));
    }

    [Fact]
    public void Without_data_it_installs_the_trained_data_into_the_data_folder()
    {
        string? before = Environment.GetEnvironmentVariable(OcrFolders.DATA_DIR_VARIABLE);
        try
        {
            Environment.SetEnvironmentVariable(OcrFolders.DATA_DIR_VARIABLE, temp);

            (int exit, string output, string error) = Run(OcrFixtures.Image("enters_gain_life.png"));

            Assert.True(exit == 0, error);
            Assert.Equal(Words(EntersText), Words(output));
            Assert.True(File.Exists(Path.Join(temp, "tessdata", "eng.traineddata")));
            Assert.True(File.Exists(Path.Join(temp, "tessdata", "filelist.txt")));
        }
        finally
        {
            Environment.SetEnvironmentVariable(OcrFolders.DATA_DIR_VARIABLE, before);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Translate_prints_the_cleaned_up_text_translated_with_its_source(bool plain)
    {
        string[] args = [OcrFixtures.Image("sacrifice_counter.png"), "--data", PackagedTessdata, "--translate", .. plain ? new[] { "--plain" } : []];
        (int exit, string output, string error) = Run(args);

        Assert.True(exit == 0, error);
        string[] parts = output.Split("\n\n", 2);
        Assert.Equal(2, parts.Length);
        string recognised = parts[0];
        Assert.StartsWith("Sacrifice an artifact: Put a +1/+1", recognised);
        string translation = TranslationEngine.TranslateSingleCard(OcrTextCleanup.CleanUp(recognised), true);
        if (plain) translation = DisplayMarkup.StripTags(translation);
        Assert.Equal(translation.Replace("\r\n", "\n").TrimEnd(), parts[1].TrimEnd());
    }

    [Fact]
    public void Translate_takes_the_style_asked_for()
    {
        (int exit, string output, string error) = Run(OcrFixtures.Image("sacrifice_counter.png"), "--data", PackagedTessdata, "--translate", "--style", "official");

        Assert.True(exit == 0, error);
        string[] parts = output.Split("\n\n", 2);
        string translation = TranslationEngine.TranslateSingleCard(OcrTextCleanup.CleanUp(parts[0]), true, TranslationStyle.Official);
        Assert.Equal(translation.Replace("\r\n", "\n").TrimEnd(), parts[1].TrimEnd());
        Assert.NotEqual(TranslationEngine.TranslateSingleCard(OcrTextCleanup.CleanUp(parts[0]), true).Replace("\r\n", "\n").TrimEnd(), parts[1].TrimEnd());
    }

    [Fact]
    public void A_missing_image_fails_with_a_message()
    {
        (int exit, string output, string error) = Run(Path.Join(temp, "missing.png"), "--data", PackagedTessdata);

        Assert.NotEqual(0, exit);
        Assert.Equal("", output);
        Assert.Contains("Image file not found", error);
    }

    [Fact]
    public void A_file_that_is_not_an_image_fails_with_a_message()
    {
        string notImage = Path.Join(temp, "card.png");
        File.WriteAllText(notImage, "Flying");

        (int exit, string output, string error) = Run(notImage, "--data", PackagedTessdata);

        Assert.NotEqual(0, exit);
        Assert.Equal("", output);
        Assert.Contains("No text could be read from " + notImage, error);
    }

    // One byte of the packaged eng.traineddata changed: in its table of contents (found before the
    // engine reads the file), or at the start of a component (the engine dies of it in its worker
    // process). Where, and what the one line on standard error says.
    [Theory]
    [InlineData("count of entries", "is damaged: its table of contents does not give a number of entries")]
    [InlineData("offset of a component", "is damaged: entry")]
    [InlineData("first component", "The OCR engine ended abnormally (SIG")]
    [InlineData("second component", "The OCR engine ended abnormally (SIG")]
    public void Damaged_trained_data_is_an_error_with_the_reason_not_an_abort(string where, string message)
    {
        string data = Path.Join(temp, "damaged");
        Directory.CreateDirectory(data);
        byte[] content = File.ReadAllBytes(Path.Join(PackagedTessdata, "eng.traineddata"));
        int entries = BitConverter.ToInt32(content, 0);
        var starts = Enumerable.Range(0, entries).Select(i => BitConverter.ToInt64(content, 4 + 8 * i)).Where(o => o >= 0).ToList();
        int last = Enumerable.Range(0, entries).Last(i => BitConverter.ToInt64(content, 4 + 8 * i) >= 0);
        (long at, byte mask) = where switch
        {
            "count of entries" => (1L, (byte)0xFF),
            "offset of a component" => (4 + 8L * last + 6, (byte)0x10),
            "first component" => (starts[0] + 1, (byte)0xFF),
            _ => (starts[1] + 9, (byte)0xFF),
        };
        content[at] ^= mask;
        File.WriteAllBytes(Path.Join(data, "eng.traineddata"), content);

        var (exit, output, error) = CardtrProcess.Run($"exec \"$0\" ocr '{OcrFixtures.Image("enters_gain_life.png")}' --data '{data}'");

        Assert.Equal(1, exit);
        Assert.Equal("", output);
        Assert.Contains(message, error);
        Assert.Single(error.TrimEnd().Split('\n'));
    }

    [Fact]
    public void The_engines_own_lines_stay_out_of_the_messages()
    {
        string data = Path.Join(temp, "empty");
        Directory.CreateDirectory(data);

        var (exit, _, error) = CardtrProcess.Run($"exec \"$0\" ocr '{OcrFixtures.Image("enters_gain_life.png")}' --data '{data}'");

        Assert.Equal(1, exit);
        // Tesseract's "Error opening data file ...", "Failed loading language", ... are not shown.
        Assert.StartsWith("TessAPIInit failed", error);
        Assert.Single(error.TrimEnd().Split('\n'));
    }

    [Theory]
    [InlineData("empty", "TessAPIInit failed")]
    [InlineData("missing", "Trained-data folder not found")]
    public void A_failed_initialisation_prints_the_reason(string folder, string message)
    {
        Directory.CreateDirectory(Path.Join(temp, "empty"));

        (int exit, string output, string error) = Run(OcrFixtures.Image("enters_gain_life.png"), "--data", Path.Join(temp, folder));

        Assert.NotEqual(0, exit);
        Assert.Equal("", output);
        Assert.StartsWith(message, error);
    }

    [Fact]
    public void The_image_argument_is_required()
    {
        (int exit, _, string error) = Run();

        Assert.NotEqual(0, exit);
        Assert.NotEqual("", error);
    }

    [Fact]
    public void Camera_reads_a_frame_as_the_camera_screen_does_and_prints_the_cleaned_up_text()
    {
        (int exit, string output, string error) = Run(OcrFixtures.Image("camera_dim.jpg"), "--camera", "--data", PackagedTessdata);

        Assert.True(exit == 0, error);
        Assert.StartsWith("Flying\nWhen this creature enters, you may return target card from your graveyard", output);
        Assert.Equal("Flying When this creature enters, you may return target card from your graveyard to your hand.", Words(output));
    }

    [Fact]
    public void Camera_takes_a_photo_smaller_than_a_frame_at_its_own_scale_so_the_range_holds_it_whole()
    {
        // A 708-pixel-wide photo: stretched to the frame, the range would cut off every line's ends.
        (int exit, string output, string error) = Run(OcrFixtures.Image("sacrifice_counter.png"), "--camera", "--data", PackagedTessdata);

        Assert.True(exit == 0, error);
        Assert.Equal("Sacrifice an artifact: Put a +1/+1 counter on target creature. Activate only once each turn. (This ability can't be copied.)", Words(output));
    }

    [Theory]
    [InlineData("folder", "is a folder")]
    [InlineData("fifo.png", "not a regular file")]
    [InlineData("cut.png", "No text could be read from")]
    public void An_image_that_cannot_be_read_gives_one_line_with_the_reason(string name, string reason)
    {
        string path = Path.Join(temp, name);
        if (name == "folder") Directory.CreateDirectory(path);
        else if (name == "fifo.png")
        {
            if (!OperatingSystem.IsLinux()) return;
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path])!;
            mkfifo.WaitForExit();
        }
        else File.WriteAllBytes(path, File.ReadAllBytes(OcrFixtures.Image("enters_gain_life.png"))[..200]);

        foreach (string[] mode in new[] { Array.Empty<string>(), ["--camera"] })
        {
            (int exit, string output, string error) = Run([path, "--data", PackagedTessdata, .. mode]);
            Assert.Equal(1, exit);
            Assert.Equal("", output);
            Assert.Contains(reason, error);
            Assert.Single(error.TrimEnd().Split('\n'));
        }
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_reported_on_one_line()
    {
        string file = Path.Join(temp, "a-file");
        File.WriteAllText(file, "not a folder");
        string? before = Environment.GetEnvironmentVariable(OcrFolders.DATA_DIR_VARIABLE);
        try
        {
            Environment.SetEnvironmentVariable(OcrFolders.DATA_DIR_VARIABLE, file);
            (int exit, _, string error) = Run(OcrFixtures.Image("enters_gain_life.png"));
            Assert.Equal(1, exit);
            Assert.Equal("Failed to create " + file + "/tessdata", error.TrimEnd());
        }
        finally
        {
            Environment.SetEnvironmentVariable(OcrFolders.DATA_DIR_VARIABLE, before);
        }
    }

    [Fact]
    public void A_message_with_a_call_stack_is_printed_on_one_line()
    {
        Assert.Equal("Init() catch: Cannot load the Tesseract OCR library (libtess)",
            OcrCommand.OneLine("Init() catch:\r\nCannot load the Tesseract OCR library (libtess)\r\n   at CardTranslator.Ocr.NativeModules.Load(String module)\r\n   at X.Y()"));
    }

    [Fact]
    public void Twelve_processes_started_together_on_a_fresh_data_folder_all_read_the_image()
    {
        string cardtr = Path.Join(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "cardtr.exe" : "cardtr");
        string data = Path.Join(temp, "fresh");
        var processes = Enumerable.Range(0, 12).Select(_ =>
        {
            var start = new System.Diagnostics.ProcessStartInfo(cardtr) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add("ocr");
            start.ArgumentList.Add(OcrFixtures.Image("enters_gain_life.png"));
            start.Environment[OcrFolders.DATA_DIR_VARIABLE] = data;
            return System.Diagnostics.Process.Start(start)!;
        }).ToList();
        foreach (var p in processes)
        {
            string output = p.StandardOutput.ReadToEnd();
            string error = p.StandardError.ReadToEnd();
            Assert.True(p.WaitForExit(60_000), "cardtr did not finish");
            Assert.True(p.ExitCode == 0, error);
            Assert.Equal(Words(EntersText), Words(output));
            p.Dispose();
        }
    }
}
