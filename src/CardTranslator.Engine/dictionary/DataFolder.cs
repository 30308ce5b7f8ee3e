using System.Text;

namespace CardTranslator.Engine;

/// <summary>
/// Reads the data files of a folder an author names, which may hold anything: a symbolic link to
/// a device that never ends (<c>/dev/zero</c>) or to a FIFO that blocks the first read until
/// something writes to it, a file far larger than any list, a folder or file this user may not
/// read. Each is told apart from a missing file, and nothing is read without a bound.
/// </summary>
internal static class DataFolder
{
    /// <summary>The largest data file read; the largest list is about 50 KB.</summary>
    public const int MAX_FILE_BYTES = 4 << 20;

    private static readonly UTF8Encoding strict_utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Fails with <see cref="UnauthorizedAccessException"/> when the folder's files cannot be listed.</summary>
    public static void EnsureReadable(string folder)
    {
        try
        {
            using var entries = Directory.EnumerateFileSystemEntries(folder).GetEnumerator();
            entries.MoveNext();
        }
        catch (UnauthorizedAccessException)
        {
            throw new UnauthorizedAccessException("the folder cannot be read: permission denied");
        }
    }

    /// <summary>
    /// The text of the named file of the folder; null when there is no such file. A file that
    /// cannot be used throws an <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>
    /// whose message says why, a file that is not UTF-8 a <see cref="DecoderFallbackException"/>.
    /// </summary>
    public static string? Read(string folder, string name)
    {
        string path = Path.Join(folder, name);
        FileSystemInfo file = new FileInfo(path);
        if (file.LinkTarget is not null)
        {
            // What counts is the file at the end of the links, never the link itself (whose own
            // length is that of the name it holds).
            file = file.ResolveLinkTarget(returnFinalTarget: true) ?? file;
            if (file is DirectoryInfo || Directory.Exists(file.FullName)) throw new IOException("it is a link to a folder, not a file");
        }
        else if (Directory.Exists(path))
        {
            throw new IOException("it is a folder, not a file");
        }
        file.Refresh();
        if (!file.Exists) return OpenToTellWhy(path);
        // A FIFO or a device shows a length of 0, and reading it could block or never end: it is
        // taken as the empty file it looks like, without being opened.
        var target = new FileInfo(file.FullName);
        if (target.Length == 0) return "";
        if (target.Length > MAX_FILE_BYTES) throw new IOException($"it is {target.Length:N0} bytes, more than the {MAX_FILE_BYTES:N0} a data file may have");
        return strict_utf8.GetString(ReadAtMost(target.FullName, MAX_FILE_BYTES));
    }

    // The file is not to be seen: either it is not there, or this user may not look. Only an
    // attempt to open it tells which.
    private static string? OpenToTellWhy(string path)
    {
        try
        {
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            throw new UnauthorizedAccessException("permission denied");
        }
        throw new IOException("it cannot be read");
    }

    // Reads no more than the limit, however much the file grows or claims to hold.
    private static byte[] ReadAtMost(string path, int limit)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
        var buffer = new byte[limit + 1];
        int total = 0;
        while (total < buffer.Length)
        {
            int read = stream.Read(buffer, total, buffer.Length - total);
            if (read == 0) break;
            total += read;
        }
        if (total > limit) throw new IOException($"it holds more than the {limit:N0} bytes a data file may have");
        return buffer[..total];
    }
}
