namespace CardTranslator.TestImages;

/// <summary>The image fixtures of the OCR tests, found above the test's own folder.</summary>
public static class OcrFixtures
{
    public static string Image(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Join(dir.FullName, "tests", "CardTranslator.Ocr.Tests", "fixtures", name);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("OCR fixture not found above the test folder", name);
    }
}
