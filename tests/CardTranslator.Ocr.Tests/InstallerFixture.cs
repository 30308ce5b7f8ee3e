namespace CardTranslator.Ocr.Tests;

/// <summary>
/// An installer over a temporary assets folder (its tessdata folder made, empty) and private
/// folder, with a fake Tesseract; it records the name of every asset file it reads.
/// </summary>
public abstract class InstallerFixture : IDisposable
{
    private protected readonly TempFolder root = new();
    private protected readonly TesseractWrapper_And ocr;
    private protected readonly List<string> reads = [];

    private protected InstallerFixture()
    {
        ocr = new TesseractWrapper_And(new FakeTesseractApi())
        {
            assetsPath = root.Sub("assets"),
            privateDataPath = root.Sub("private"),
        };
        ocr.startAssetRead = path =>
        {
            reads.Add(Path.GetFileName(path));
            return AssetReadRequest.Start(path);
        };
        Directory.CreateDirectory(Source(""));
    }

    public void Dispose() => root.Dispose();

    private protected string Source(string name) => Path.Join(root.path, "assets", "tessdata", name);

    private protected string Dest(string name) => Path.Join(root.path, "private", "tessdata", name);
}
