using BenchmarkDotNet.Attributes;

namespace CardTranslator.Ocr.Bench;

/// <summary>
/// The camera path on a dim 960 x 540 photo of an invented card: the preparation of the camera
/// range (ten times a second on the camera screen, whose preview shows it and whose OCR reads it),
/// the recognition of that prepared range, and a whole recognition of the photo with and without
/// the preparation.
/// </summary>
[MemoryDiagnoser]
public class PreparationBenchmarks
{
    private readonly TesseractWrapper_And ocr = new();
    private Color32[] frame = [];
    private CameraRange range;
    private PreparedImage? prepared;
    private int width, height;

    [GlobalSetup]
    public void Setup()
    {
        if (!ocr.Init("eng", Card.PackagedTessdata)) throw new InvalidOperationException(ocr.errorMsg);
        frame = ImageFile.ReadPixels(Card.CameraPhotoPath, out width, out height, out string? error) ?? throw new InvalidOperationException(error);
        range = CameraRange.Compute(width, height);
        prepared = CameraView.Prepare(frame, width, height, range, nudge: 0) ?? throw new InvalidOperationException("the range could not be prepared");
    }

    [GlobalCleanup]
    public void Cleanup() => ocr.Close();

    [Benchmark]
    public PreparedImage? Preparation_of_the_range() => CameraView.Prepare(frame, width, height, range, nudge: 0);

    [Benchmark]
    public string? Recognize_prepared_range() => ocr.Recognize(prepared);

    [Benchmark(Baseline = true)]
    public string? Recognize_photo_prepared()
    {
        ocr.bPreprocess = true;
        return ocr.Recognize(frame, width, height);
    }

    [Benchmark]
    public string? Recognize_photo_as_it_is()
    {
        ocr.bPreprocess = false;
        return ocr.Recognize(frame, width, height);
    }
}
