namespace CardTranslator.Ocr.Tests;

/// <summary>A folder under the temporary folder that is removed with the test.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        path = Path.Join(Path.GetTempPath(), "cardtr-ocr-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
    }

    public string path { get; }

    public string Sub(string name) => Path.Join(path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
