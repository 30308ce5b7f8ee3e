using System.CommandLine;
using CardTranslator.Engine;
using CardTranslator.Ocr;

namespace CardTranslator.Cli;

/// <summary>
/// <c>cardtr ocr IMAGE [--camera] [--translate] [--plain] [--data DIR]</c>: recognises the English
/// text of an image file with the OCR engine the camera screen uses, and optionally translates it
/// the way the camera screen does (the recognised text cleaned up, then translated with its source
/// lines shown). With <c>--camera</c> the image is taken as a camera frame and read exactly as the
/// camera screen reads one at its default range and threshold.
/// </summary>
internal static class OcrCommand
{
    private const string LANGUAGE = "eng";

    /// <summary>Said with the text when a reflection of the light hides part of the text box (the camera screen says it instead of translating).</summary>
    internal const string GLARE_NOTICE = "Light is reflected on the card: some of its text may be missing. Tilt the card a little.";

    public static Command Create()
    {
        var image = new Argument<string>("IMAGE")
        {
            Description = "Image file of printed English card text (PNG, JPEG, TIFF, BMP, ...).",
        };
        var camera = new Option<bool>("--camera")
        {
            Description = "Take the image as a camera frame and read it as the camera screen does: its default range cut out and thresholded as the screen shows it, then recognised and cleaned up. Prints the cleaned-up text.",
        };
        var translate = new Option<bool>("--translate")
        {
            Description = "Also clean the recognised text up as the camera screen does and print its Japanese translation.",
        };
        var plain = new Option<bool>("--plain")
        {
            Description = "Print the translation without its colour and size tags.",
        };
        var data = new Option<string?>("--data")
        {
            Description = "Folder that holds eng.traineddata. Without it the packaged trained data is installed into the app's data folder on first use and read from there.",
            HelpName = "DIR",
        };
        var command = new Command("ocr", "Read the text of a card image with the OCR engine, and optionally translate it.")
        {
            image, camera, translate, plain, data,
        };
        command.SetAction(parse => Run(
            parse.GetValue(image)!,
            parse.GetValue(translate),
            parse.GetValue(plain),
            parse.GetValue(data),
            parse.InvocationConfiguration.Output,
            parse.InvocationConfiguration.Error,
            parse.GetValue(camera)));
        return command;
    }

    internal static int Run(string imagePath, bool translate, bool plain, string? dataDir, TextWriter output, TextWriter error, bool camera = false)
    {
        if (Directory.Exists(imagePath))
        {
            error.WriteLine($"Not an image file: {imagePath} is a folder.");
            return 1;
        }
        if (!File.Exists(imagePath))
        {
            error.WriteLine($"Image file not found: {imagePath}");
            return 1;
        }
        if (dataDir is not null && !Directory.Exists(dataDir))
        {
            error.WriteLine($"Trained-data folder not found: {dataDir}");
            return 1;
        }

        if (!OcrWorker.IsWorker)
        {
            // The engine runs in a child, which damaged trained data may kill; this process reports it.
            List<string> args = ["ocr", Path.GetFullPath(imagePath)];
            if (dataDir is not null) args.AddRange(["--data", Path.GetFullPath(dataDir)]);
            if (camera) args.Add("--camera");
            if (translate) args.Add("--translate");
            if (plain) args.Add("--plain");
            if (OcrWorker.Run(args, output, error, imagePath) is { } status) return status;
        }
        else
        {
            OcrWorker.SendNativeMessagesToLog();
        }

        using var ocr = new TesseractWrapper_And();
        string? dataPath = dataDir is null ? null : Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataDir)) + Path.DirectorySeparatorChar;
        if (!ocr.Init(LANGUAGE, dataPath))
        {
            error.WriteLine(OneLine(ocr.errorMsg) ?? "The OCR engine could not be initialised.");
            return 1;
        }

        string? recognised = camera ? ReadAsCameraFrame(ocr, imagePath, error) : ocr.RecognizeFromFile(imagePath);
        if (recognised is null)
        {
            if (!camera)
            {
                string reason = ocr.lastReadError ?? OneLine(ocr.errorMsg) ?? "it is not an image file that can be decoded, or recognition failed";
                error.WriteLine($"No text could be read from {imagePath}: {reason}.");
            }
            return 1;
        }
        // The camera screen cleans up the engine's text as it comes; the plain reading as it is printed.
        string cleaned = OcrTextCleanup.CleanUp(camera ? recognised : recognised.TrimEnd());
        string shown = (camera ? cleaned : recognised).TrimEnd();
        if (shown.Length == 0)
        {
            error.WriteLine($"No text was recognised in {imagePath}.");
            return 0;
        }
        output.WriteLine(ToPlatformLineEnds(shown));

        if (translate)
        {
            string translation = TranslationEngine.TranslateSingleCard(cleaned, true);
            if (plain) translation = DisplayMarkup.StripTags(translation);
            output.WriteLine();
            output.WriteLine(ToPlatformLineEnds(translation.TrimEnd()));
        }
        return 0;
    }

    /// <summary>
    /// The camera screen's reading of a frame at its default range and threshold: the range
    /// prepared as the preview shows it, and that image recognised. Null (with a message) when
    /// the image cannot be read.
    /// </summary>
    private static string? ReadAsCameraFrame(TesseractWrapper_And ocr, string imagePath, TextWriter error)
    {
        Color32[]? frame = CameraView.ReadFrame(imagePath, out string? readError);
        if (frame is null)
        {
            error.WriteLine($"No text could be read from {imagePath}: {readError}.");
            return null;
        }
        const int width = CameraView.CAMERA_WIDTH, height = CameraView.CAMERA_HEIGHT;
        PreparedImage? prepared = CameraView.Prepare(frame, width, height, CameraRange.Compute(width, height), nudge: 0);
        string? text = ocr.Recognize(prepared);
        if (text is null) error.WriteLine($"No text could be read from {imagePath}: {OneLine(ocr.errorMsg) ?? "recognition failed"}.");
        else if (prepared is { glare: true }) error.WriteLine(GLARE_NOTICE);
        return text;
    }

    /// <summary>A message on one line: its lines joined, a call-stack text left out.</summary>
    internal static string? OneLine(string? message)
    {
        if (string.IsNullOrWhiteSpace(message)) return null;
        var lines = message.Replace("\r\n", "\n").Split('\n')
            .Select(l => l.Trim())
            .Where(l => l.Length > 0 && !l.StartsWith("at ", StringComparison.Ordinal) && !l.StartsWith("--- End of", StringComparison.Ordinal));
        return string.Join(" ", lines);
    }

    private static string ToPlatformLineEnds(string text) =>
        text.Replace("\r\n", "\n").Replace('\r', '\n').Replace("\n", Environment.NewLine);
}
