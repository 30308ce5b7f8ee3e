namespace CardTranslator.Ocr;

// Installation of the trained data: the packaged copy among the read-only assets cannot be handed
// to the engine directly, so on first use every file named by the packaged list is copied into the
// private data folder, and a copy of the list left there marks the installation as done.
public sealed partial class TesseractWrapper_And
{
    /// <summary>Name of the trained-data folder, appended to both base folders.</summary>
    internal static readonly string tessPath = "/tessdata/";

    /// <summary>The only separator of entries in the list file: a lone line feed does not separate.</summary>
    internal static readonly string[] delim = ["\r\n"];

    /// <summary>Longest wait for the read of one packaged trained-data file.</summary>
    public const int EXTRACT_TESSDATAFILE_TIMEOUT_MSEC = 300000;

    /// <summary>Longest wait for the read of the packaged list file.</summary>
    public const int FILELIST_READ_TIMEOUT_MSEC = 10000;

    private const string FILELIST_NAME = "filelist.txt";

    private string privateFolder = OcrFolders.PrivateDataPath;
    private string assetsFolder = OcrFolders.AssetsPath;

    /// <summary>The private writable data folder the trained data is installed into; see <see cref="OcrFolders.PrivateDataPath"/>.</summary>
    public string privateDataPath
    {
        get => privateFolder;
        set => privateFolder = Path.TrimEndingDirectorySeparator(value);
    }

    /// <summary>The packaged read-only assets folder that holds tessdata/; see <see cref="OcrFolders.AssetsPath"/>.</summary>
    public string assetsPath
    {
        get => assetsFolder;
        set => assetsFolder = Path.TrimEndingDirectorySeparator(value);
    }

    /// <summary>The trained-data folder chosen by the last installation check.</summary>
    public string? destPath { get; private set; }

    /// <summary>How a packaged file is read; tests replace it to stand in for slow or failing storage.</summary>
    internal Func<string, AssetReadRequest> startAssetRead = AssetReadRequest.Start;

    internal int listReadTimeoutMsec = FILELIST_READ_TIMEOUT_MSEC;

    internal int extractTimeoutMsec = EXTRACT_TESSDATAFILE_TIMEOUT_MSEC;

    /// <summary>
    /// Makes sure the trained data is in <see cref="destPath"/>, copying it from the assets unless the
    /// marker list says it is already installed and every installed file still has the size and
    /// checksum recorded when it was copied (or <paramref name="bForce"/> asks to copy again).
    /// Several processes may install at once: each writes its own temporary files and moves them
    /// into place, so the files that stay are always complete. Failures leave a one-line message.
    /// </summary>
    internal bool prepareTessdata(bool bForce)
    {
        destPath = privateDataPath + tessPath;
        string destList = destPath + FILELIST_NAME;
        string destFolder = privateDataPath + "/tessdata";

        if ((ForeignLinkReason(privateDataPath) ?? ForeignLinkReason(destFolder)) is { } foreign)
        {
            errorMsg = foreign;
            return false;
        }

        RemoveStalePartialFiles(destFolder);
        RemoveStalePartialFiles(privateDataPath);
        if (!bForce && IsInstalled(destList)) return true;

        try
        {
            Directory.CreateDirectory(destFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // Reported below from the folder's absence, in the one message for this failure.
        }
        if (!Directory.Exists(destFolder))
        {
            errorMsg = "Failed to create " + destFolder;
            return false;
        }

        string srcPath = assetsPath + tessPath;
        AssetReadRequest listRead = startAssetRead(srcPath + FILELIST_NAME);
        // Block until the read ends or the limit passes; the thread sleeps meanwhile.
        listRead.Wait(listReadTimeoutMsec);
        string readError = listRead.error;
        if (!string.IsNullOrEmpty(readError))
        {
            errorMsg = "Get filelist.txt failed:" + readError;
            return false;
        }

        string listText = listRead.text;
        bool result = true;
        var copied = new List<InstalledFile>();
        foreach (string entry in listText.Split(delim, StringSplitOptions.None))
        {
            if (entry.Length <= 3) continue;
            bool ok = extractFile(entry, srcPath, destPath, out InstalledFile? file);
            if (file is not null) copied.Add(file);
            result &= ok;
        }
        // The checksums first, the marker last: a marker always has checksums to be checked against.
        if (!WriteList(ChecksumsPath, string.Concat(copied.Select(f => f.ToLine()))) | !WriteList(destList, listText))
            return false;
        return result;
    }

    /// <summary>
    /// Copies <paramref name="srcFilePath"/> + <paramref name="fileName"/> to
    /// <paramref name="destFilePath"/> + <paramref name="fileName"/>, replacing an existing file.
    /// </summary>
    internal bool extractFile(string fileName, string srcFilePath, string destFilePath) =>
        extractFile(fileName, srcFilePath, destFilePath, out _);

    private bool extractFile(string fileName, string srcFilePath, string destFilePath, out InstalledFile? installed)
    {
        installed = null;
        try
        {
            // The list comes from the package, but a name that reaches outside the trained-data
            // folder would make the copy read or overwrite any file the app may touch.
            if (UnsafeEntryReason(fileName) is { } reason)
            {
                errorMsg = "Extract file " + fileName + " failed:" + reason;
                return false;
            }

            AssetReadRequest read = startAssetRead(srcFilePath + fileName);
            if (!read.Wait(extractTimeoutMsec))
            {
                errorMsg = "Extract file " + fileName + " failed:" + $"not read within {extractTimeoutMsec} ms";
                return false;
            }
            // A failed read throws here with its error, so a missing file is never written as empty.
            byte[] content = read.bytes;
            var expected = InstalledFile.Of(fileName, content);
            try
            {
                WriteReplacing(destFilePath + fileName, content);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Another process may have put a complete copy in place meanwhile: that serves as well.
                if (!expected.Matches(destFilePath + fileName)) throw;
            }
            installed = expected;
            return true;
        }
        catch (Exception e)
        {
            errorMsg = "Extract file " + fileName + " failed:" + Reason(e);
            return false;
        }
    }

    /// <summary>Where the size and checksum of every installed file are recorded, beside the trained-data folder.</summary>
    private string ChecksumsPath => privateDataPath + "/" + CHECKSUMS_NAME;

    private const string CHECKSUMS_NAME = "tessdata.sha256";

    /// <summary>The longest list or checksum file read; a real one is a few lines.</summary>
    private const int MAX_LIST_BYTES = 64 * 1024;

    /// <summary>
    /// The installed check: the marker list names at least one file, and every file it names has
    /// the size and checksum recorded at installation. A damaged file (cut short, or changed) is
    /// found here, before the engine reads it, and copied again; so is everything when the marker
    /// itself is damaged and names no file that could be checked.
    /// </summary>
    private bool IsInstalled(string destList)
    {
        string? installed = ReadSmallFile(destList);
        if (string.IsNullOrEmpty(installed)) return false;
        string[] entries = installed.Split(delim, StringSplitOptions.None);
        if (!entries.Any(entry => entry.Length > 3)) return false;

        string? checksums = ReadSmallFile(ChecksumsPath);
        if (checksums is null) return false;
        var recorded = new Dictionary<string, InstalledFile>(StringComparer.Ordinal);
        foreach (string line in checksums.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            if (InstalledFile.Parse(line) is { } file) recorded[file.name] = file;
        foreach (string entry in entries)
        {
            if (entry.Length <= 3) continue;
            if (UnsafeEntryReason(entry) is not null) return false;
            if (!recorded.TryGetValue(entry, out InstalledFile? file) || !file.Matches(destPath + entry)) return false;
        }
        return true;
    }

    /// <summary>A small regular file's text; null when it is missing, not a regular file (a link, a pipe) or too large.</summary>
    private static string? ReadSmallFile(string path)
    {
        try
        {
            if (UnixFile.OwnKind(path) is { } kind && kind != UnixFile.FileKind.Regular) return null;
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > MAX_LIST_BYTES || info.LinkTarget is not null) return null;
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Writes a list (the marker or the checksums) the safe way; false with a message when it cannot.</summary>
    private bool WriteList(string path, string text)
    {
        try
        {
            WriteReplacing(path, System.Text.Encoding.UTF8.GetBytes(text));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errorMsg = "Failed to write " + path + ": " + Reason(e);
            return false;
        }
    }

    /// <summary>
    /// Why the folder must not be used: it is a symbolic link owned by another user, who could
    /// point it anywhere. Null when it is not a link, when it is the user's own, or when unknown.
    /// </summary>
    internal static string? ForeignLinkReason(string folder)
    {
        if (UnixFile.OwnKind(folder) != UnixFile.FileKind.SymbolicLink) return null;
        uint? owner = UnixFile.Owner(folder), user = UnixFile.CurrentUser;
        if (owner is null || user is null || owner == user) return null;
        return $"Refused the data folder {folder}: it is a symbolic link owned by another user (uid {owner}), not by this one (uid {user})";
    }

    /// <summary>When this process started: a temporary file last written before then is no copy of this run.</summary>
    private static readonly DateTime run_started = StartOfThisProcess();

    private static DateTime StartOfThisProcess()
    {
        try
        {
            using var self = System.Diagnostics.Process.GetCurrentProcess();
            return self.StartTime.ToUniversalTime();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return DateTime.UtcNow;
        }
    }

    /// <summary>
    /// Removes the temporary files (<c>NAME.GUID.part</c>) that interrupted copies left in
    /// <paramref name="folder"/>: those last written before this run started and that no other
    /// process is still writing (a writer holds its file exclusively, so it cannot be opened so
    /// again until the writer ends). A copy under way in another process is left alone.
    /// </summary>
    private static void RemoveStalePartialFiles(string folder)
    {
        IEnumerable<string> candidates;
        try
        {
            if (UnixFile.OwnKind(folder) is { } kind && kind != UnixFile.FileKind.Directory) return;
            candidates = Directory.EnumerateFiles(folder, "*.part").Where(IsTemporaryName).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (string path in candidates)
        {
            try
            {
                if (UnixFile.OwnKind(path) is { } kind && kind != UnixFile.FileKind.Regular) continue;
                if (File.GetLastWriteTimeUtc(path) >= run_started) continue;
                using (new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None, 1))
                    File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Being written, or not this user's: left as it is, and never taken for data.
            }
        }
    }

    // NAME.GUID.part, as WriteReplacing names its temporary files.
    private static bool IsTemporaryName(string path)
    {
        string name = Path.GetFileNameWithoutExtension(path);
        int dot = name.LastIndexOf('.');
        return dot > 0 && name.Length - dot - 1 == 32 && !name.AsSpan(dot + 1).ContainsAnyExcept("0123456789abcdef");
    }

    /// <summary>One line naming why a file operation failed; a full disk is said so.</summary>
    private static string Reason(Exception e)
    {
        string message = e.Message.Replace("\r", " ").Replace("\n", " ").Trim();
        return IsDiskFull(e) ? "the disk is full (" + message + ")" : message;
    }

    private static bool IsDiskFull(Exception e) =>
        e is IOException && (e.HResult is 28 or unchecked((int)0x80070070) or unchecked((int)0x80070027)
            || e.Message.Contains("No space left", StringComparison.OrdinalIgnoreCase));

    /// <summary>Why a list entry is not a plain file name inside the trained-data folder; null when it is.</summary>
    internal static string? UnsafeEntryReason(string entry)
    {
        if (entry.Contains('/') || entry.Contains('\\') || Path.IsPathRooted(entry))
            return "the name is a path, not a file name inside the trained-data folder";
        if (entry.Trim() is "." or "..")
            return "the name leaves the trained-data folder";
        if (entry.Any(char.IsControl) || entry.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            return "the name holds characters a file name cannot have";
        return null;
    }

    /// <summary>
    /// Writes the whole file under a new temporary name of its own and then moves it into place. The
    /// temporary file is created exclusively, so a file or link planted under its name is never
    /// written through, and the move replaces a link at the destination rather than following it.
    /// An interrupted copy (a full disk) never leaves a partial file under the real name.
    /// </summary>
    internal Func<string, FileStream> createTemporary = path =>
        new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 81920, FileOptions.None);

    private void WriteReplacing(string path, byte[] content)
    {
        string partial = path + "." + Guid.NewGuid().ToString("N") + ".part";
        try
        {
            using (FileStream stream = createTemporary(partial))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            File.Move(partial, path, overwrite: true);
        }
        finally
        {
            try
            {
                if (File.Exists(partial)) File.Delete(partial);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A temporary file that cannot be removed is left; it is never taken for data.
            }
        }
    }
}
