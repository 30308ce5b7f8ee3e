using CardTranslator.Engine;

namespace CardTranslator.Cli.Tests;

public class CheckDataCommandTests
{
    private static (int exit, string output, string error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int exit = Program.Run(args, new CliConsole(new StringReader(""), output, error));
        return (exit, output.ToString(), error.ToString());
    }

    [Fact]
    public void The_built_in_data_has_no_faults()
    {
        var (exit, output, error) = Run("check-data");
        Assert.True(exit == 0, output + error);
        Assert.Contains("no faults", output);
    }

    [Fact]
    public void Faults_of_a_folder_are_printed_as_file_line_message_and_fail()
    {
        string folder = Directory.CreateTempSubdirectory("check-data-").FullName;
        try
        {
            foreach (var name in DictionaryCheck.FileNames)
                File.WriteAllText(Path.Join(folder, name), DictionaryCheck.EmbeddedFile(name));
            var (clean, _, _) = Run("check-data", folder);
            Assert.Equal(0, clean);

            File.AppendAllText(Path.Join(folder, "word_list.tsv"), "lonely\n");
            var (exit, output, error) = Run("check-data", folder);
            Assert.Equal(1, exit);
            string line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Equal(Path.Join(folder, "word_list.tsv") + $":{DictionaryCheck.EmbeddedFile("word_list.tsv").Split('\n').Length}: 1 fields, expected 2", line);
            Assert.Contains("1 fault", error);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_folder_that_is_not_there_is_a_usage_error()
    {
        var (exit, _, error) = Run("check-data", Path.Join(Path.GetTempPath(), "no-such-dictionary-folder"));
        Assert.Equal(2, exit);
        Assert.Contains("no such folder", error);
    }
}
