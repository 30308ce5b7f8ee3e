using BenchmarkDotNet.Attributes;
using CardTranslator.TestImages;

namespace CardTranslator.Ocr.Bench;

/// <summary>Recognition of a whole card, from its image file and from its 32-bit pixels.</summary>
[MemoryDiagnoser]
public class RecognitionBenchmarks
{
    private readonly TesseractWrapper_And ocr = new();
    private Color32[] colors = [];
    private int width;
    private int height;

    [GlobalSetup]
    public void Setup()
    {
        if (!ocr.Init("eng", Card.PackagedTessdata)) throw new InvalidOperationException(ocr.errorMsg);
        (colors, width, height) = ImagePixels.BottomRowFirst(Card.ImagePath);
        if (ocr.RecognizeFromFile(Card.ImagePath)?.Contains("Lantern") != true)
            throw new InvalidOperationException("the card image was not recognised");
    }

    [GlobalCleanup]
    public void Cleanup() => ocr.Close();

    [Benchmark(Baseline = true)]
    public string? RecognizeFromFile_card() => ocr.RecognizeFromFile(Card.ImagePath);

    [Benchmark]
    public string? Recognize_card_pixels() => ocr.Recognize(colors, width, height);
}
