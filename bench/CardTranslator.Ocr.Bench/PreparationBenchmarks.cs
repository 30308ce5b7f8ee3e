using BenchmarkDotNet.Attributes;

namespace CardTranslator.Ocr.Bench;

/// <summary>
/// The camera path on a dim 960 x 540 photo of an invented card: the preview's automatic threshold
/// of the camera range (ten times a second on the camera screen), and a whole recognition with and
/// without the preparation.
/// </summary>
[MemoryDiagnoser]
public class PreparationBenchmarks
{
    private readonly TesseractWrapper_And ocr = new();
    private Color32[] frame = [];
    private Color32[] range = [];
    private Color32[] work = [];
    private int width, height, rangeWidth, rangeHeight;

    [GlobalSetup]
    public void Setup()
    {
        if (!ocr.Init("eng", Card.PackagedTessdata)) throw new InvalidOperationException(ocr.errorMsg);
        frame = ImageFile.ReadPixels(Card.CameraPhotoPath, out width, out height, out string? error) ?? throw new InvalidOperationException(error);
        CameraRange r = CameraRange.Compute(width, height);
        range = CameraView.CropForOcr(frame, width, height, r, out rangeWidth, out rangeHeight)!;
        work = new Color32[range.Length];
    }

    [GlobalCleanup]
    public void Cleanup() => ocr.Close();

    [Benchmark]
    public bool Preview_threshold_of_the_range()
    {
        range.CopyTo(work, 0);
        return TesseractWrapper_And.Threshold(work, rangeWidth, rangeHeight, 0);
    }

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
