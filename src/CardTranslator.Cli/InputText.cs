using System.Text;

namespace CardTranslator.Cli;

/// <summary>
/// The text a command works on: a file when one is named, standard input otherwise. Every failure is
/// one line on standard error naming what could not be read and why.
/// </summary>
internal static class InputText
{
    /// <summary>The longest text read as one card, in UTF-16 code units.</summary>
    public const int MAX_TEXT_LENGTH = LineReader.MAX_LINE_LENGTH;

    /// <summary>A reader over the named file or standard input, or null after a message.</summary>
    public static TextReader? Open(FileInfo? file, CliConsole console)
    {
        if (file is null)
        {
            if (console.In is null) console.Error.WriteLine("cardtr: no input: standard input is closed");
            return console.In;
        }
        string name = file.ToString();
        if (Directory.Exists(file.FullName))
        {
            console.Error.WriteLine($"cardtr: {name}: is a folder, not a file");
            return null;
        }
        try
        {
            // FileShare.ReadWrite: a log or pipe still being written is read as it stands.
            var stream = new FileStream(file.FullName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
            return new StreamReader(stream, new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true, 16384);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            console.Error.WriteLine($"cardtr: {name}: {Reason(e)}");
            return null;
        }
    }

    /// <summary>
    /// The whole text of the named file or of standard input, or null after a message: unreadable,
    /// or longer than <see cref="MAX_TEXT_LENGTH"/> (a card is a few hundred characters; a device
    /// such as /dev/zero would otherwise fill the memory).
    /// </summary>
    public static string? Read(FileInfo? file, CliConsole console)
    {
        using var reader = Open(file, console);
        if (reader is null) return null;
        string name = file?.ToString() ?? "standard input";
        try
        {
            var text = new StringBuilder();
            var chunk = new char[4096];
            int read;
            while ((read = reader.Read(chunk, 0, chunk.Length)) > 0)
            {
                if (text.Length + read > MAX_TEXT_LENGTH)
                {
                    console.Error.WriteLine($"cardtr: {name}: longer than {MAX_TEXT_LENGTH:N0} characters; give it one card per line to cardtr spoiler or cardtr batch");
                    return null;
                }
                text.Append(chunk, 0, read);
            }
            return text.ToString();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            console.Error.WriteLine($"cardtr: {name}: {Reason(e)}");
            return null;
        }
    }

    /// <summary>Why reading failed, in a few words.</summary>
    public static string Reason(Exception e) => e switch
    {
        FileNotFoundException or DirectoryNotFoundException => "no such file",
        UnauthorizedAccessException => "permission denied",
        _ => "cannot be read: " + e.Message,
    };
}
