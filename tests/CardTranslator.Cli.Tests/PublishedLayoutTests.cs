/*
 * Runs the program as a separate process through a shell script to check that its OCR command
 * works with the trained data it is shipped with.
 */
namespace CardTranslator.Cli.Tests;

/// <summary>The program as published: what it needs at run time sits beside it.</summary>
public sealed class PublishedLayoutTests : IDisposable
{
    private readonly string temp = Path.Join(Path.GetTempPath(), "cardtr-layout-" + Guid.NewGuid().ToString("N"));

    public PublishedLayoutTests() => Directory.CreateDirectory(temp);

    public void Dispose() => Directory.Delete(temp, recursive: true);

    [Fact]
    public void Ocr_installs_the_trained_data_packaged_beside_the_program_and_reads_an_image()
    {
        string image = OcrFixtures.Image("enters_gain_life.png");
        // The data folder is redirected to this test's new, empty directory, so the trained data
        // checked for below can only have arrived during this run.
        var (exit, output, error) = CardtrProcess.Run(
            $"CARDTRANSLATOR_DATA_DIR='{temp}' exec \"$0\" ocr '{image}' --translate --plain");

        Assert.True(exit == 0, error);
        Assert.Contains("Flying", output);
        Assert.Contains("飛行", output);
        Assert.True(File.Exists(Path.Join(temp, "tessdata", "eng.traineddata")));
    }
}
