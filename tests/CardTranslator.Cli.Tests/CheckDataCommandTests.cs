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

/// <summary>
/// <c>cardtr check-data</c> run as a whole process on folders an author could not mean: each ends
/// with a message, never a hang or an exhausted memory.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class CheckDataFolderTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("check-data-").FullName;

    public CheckDataFolderTests()
    {
        MakeReadable(folder);
        foreach (var name in DictionaryCheck.FileNames)
            File.WriteAllText(Path.Join(folder, name), DictionaryCheck.EmbeddedFile(name));
    }

    public void Dispose()
    {
        MakeReadable(folder);
        Directory.Delete(folder, recursive: true);
    }

    private static void MakeReadable(string path)
    {
        File.SetUnixFileMode(path, (UnixFileMode)0b111_101_101);
        foreach (var file in Directory.EnumerateFiles(path)) File.SetUnixFileMode(file, (UnixFileMode)0b110_100_100);
    }

    private string WordList => Path.Join(folder, "word_list.tsv");

    // What stands in for word_list.tsv, and a word of the fault expected on it.
    public static TheoryData<string, string> Strange => new()
    {
        { "link to /dev/zero", "word_list.tsv:1: the file is empty" },
        { "link to a FIFO", "word_list.tsv:1: the file is empty" },
        { "key without its )", "Not enough )'s" },
        { "link to a folder", "word_list.tsv:1: the file cannot be read: it is a link to a folder" },
        { "sparse 5 MB", "word_list.tsv:1: the file cannot be read: it is 5,242,880 bytes" },
    };

    [Theory]
    [MemberData(nameof(Strange))]
    public void A_strange_data_file_is_a_fault_of_its_own(string kind, string expected)
    {
        File.Delete(WordList);
        switch (kind)
        {
            case "link to /dev/zero":
                File.CreateSymbolicLink(WordList, "/dev/zero");
                break;
            case "link to a FIFO":
                string fifo = Path.Join(folder, "pipe");
                Assert.Equal(0, CardtrProcess.Run($"mkfifo '{fifo}'").exit);
                File.CreateSymbolicLink(WordList, fifo);
                break;
            case "key without its )":
                File.WriteAllText(WordList, DictionaryCheck.EmbeddedFile("word_list.tsv")
                    + "(is|are put into a graveyard from anywhere or from any other zone\tx\n");
                break;
            case "link to a folder":
                File.CreateSymbolicLink(WordList, Path.GetTempPath());
                break;
            default:
                using (var stream = File.Create(WordList)) stream.SetLength(5 << 20);
                break;
        }

        var (exit, output, error) = CardtrProcess.Run($"exec \"$0\" check-data '{folder}'");

        Assert.True(exit == 1, $"exit {exit}: {error}");
        Assert.Contains(expected, output);
    }

    [Theory]
    [InlineData("folder", 2, "cardtr: {folder}: the folder cannot be read: permission denied")]
    [InlineData("file", 1, "word_list.tsv:1: the file cannot be read")]
    public void A_folder_or_file_this_user_may_not_read_is_said_so_not_missing(string what, int status, string expected)
    {
        if (what == "folder") File.SetUnixFileMode(folder, UnixFileMode.None);
        else File.SetUnixFileMode(WordList, UnixFileMode.None);
        // Root reads everything: the check then runs as the user nobody.
        string asUser = Environment.UserName == "root" ? "setpriv --reuid=65534 --regid=65534 --clear-groups " : "";

        var (exit, output, error) = CardtrProcess.Run($"HOME=/tmp exec {asUser}\"$0\" check-data '{folder}'");

        Assert.Equal(status, exit);
        Assert.Contains(expected.Replace("{folder}", folder), output + error);
        Assert.DoesNotContain("missing", output + error);
    }
}
