/*
 * Runs `prepareTessdata` against real temporary folders and judges it by what it returns, what
 * lands on disk and which asset files it asked for. The first two classes share
 * `InstallerFixture`, whose `reads` list shows whether a start went back to the assets; tests that
 * compare two starts clear it in between. `InstallationTests` covers the list format, the marker
 * and time limits, `HostileInstallationTests` covers links, damage, a full disk and concurrent
 * use, and `InstallingInitTests` goes through `Init` with the real engine. The installed copy of
 * filelist.txt serves as the marker of an earlier installation.
 */
using System.Text;

namespace CardTranslator.Ocr.Tests;

/// <summary>
/// Installation of the trained data from a packaged assets folder into a private folder, both
/// temporary, with invented data files.
/// </summary>
public sealed class InstallationTests : InstallerFixture
{
    /// <summary>
    /// The list and the files are given separately, so a test can list a file that is not packaged
    /// or package one that is not listed. Each file's content includes its own name, which would
    /// expose a mix-up between two copies.
    /// </summary>
    private void Package(string list, params string[] files)
    {
        File.WriteAllText(Source("filelist.txt"), list);
        foreach (string file in files) File.WriteAllText(Source(file), "data of " + file);
    }

    [Fact]
    public void First_start_copies_the_listed_files_and_records_the_list()
    {
        Package("first.traineddata\r\nsecond.traineddata\r\n", "first.traineddata", "second.traineddata", "unlisted.traineddata");

        Assert.True(ocr.prepareTessdata(false));

        Assert.Equal(Path.Join(root.path, "private") + "/tessdata/", ocr.destPath);
        Assert.Equal("data of first.traineddata", File.ReadAllText(Dest("first.traineddata")));
        Assert.Equal("data of second.traineddata", File.ReadAllText(Dest("second.traineddata")));
        Assert.False(File.Exists(Dest("unlisted.traineddata")));
        Assert.Equal("first.traineddata\r\nsecond.traineddata\r\n", File.ReadAllText(Dest("filelist.txt")));
        // Copies are written under temporary names ending in .part, and none may remain after a
        // successful run.
        Assert.Empty(Directory.GetFiles(Dest(""), "*.part"));
    }

    [Fact]
    public void Second_start_reads_nothing_from_the_assets()
    {
        Package("first.traineddata\r\n", "first.traineddata");
        Assert.True(ocr.prepareTessdata(false));
        reads.Clear();
        // With the assets gone, a start that still needed them would fail outright, so success
        // here rests on the private folder alone.
        Directory.Delete(root.Sub("assets"), recursive: true);

        Assert.True(ocr.prepareTessdata(false));

        Assert.Empty(reads);
    }

    [Fact]
    public void Force_copies_again_over_an_installed_copy()
    {
        Package("first.traineddata\r\n", "first.traineddata");
        Assert.True(ocr.prepareTessdata(false));
        // The marker is left intact, but the `true` passed next asks for a fresh copy whatever
        // state the folder is in.
        File.WriteAllText(Dest("first.traineddata"), "damaged");

        Assert.True(ocr.prepareTessdata(true));

        Assert.Equal("data of first.traineddata", File.ReadAllText(Dest("first.traineddata")));
    }

    /// <summary>
    /// Neither marker has a usable first entry: one is too short to be a file name and the other
    /// begins with an empty line. The data is damaged as well, and the next start must restore it
    /// in both cases.
    /// </summary>
    [Theory]
    [InlineData("abc\r\n")]
    [InlineData("\r\nfirst.traineddata")]
    public void A_damaged_copy_is_repaired_whatever_the_marker_says(string marker)
    {
        Package("first.traineddata\r\n", "first.traineddata");
        Assert.True(ocr.prepareTessdata(false));
        File.WriteAllText(Dest("first.traineddata"), "damaged");
        File.WriteAllText(Dest("filelist.txt"), marker);

        Assert.True(ocr.prepareTessdata(false));

        Assert.Equal("data of first.traineddata", File.ReadAllText(Dest("first.traineddata")));
    }

    // Temporary files as interrupted copies leave them, with how long ago they were last written,
    // whether a writer still holds them, and whether they are to go.
    [Theory]
    [InlineData("first.traineddata.0123456789abcdef0123456789abcdef.part", 3600, false, true)]
    [InlineData("filelist.txt.0123456789abcdef0123456789abcdef.part", 60, false, true)]
    [InlineData("first.traineddata.0123456789abcdef0123456789abcdef.part", 3600, true, false)]
    [InlineData("first.traineddata.0123456789abcdef0123456789abcdef.part", -60, false, false)]
    [InlineData("notes.part", 3600, false, false)]
    public void Temporary_files_of_earlier_runs_are_removed_at_installation(string name, int secondsAgo, bool held, bool removed)
    {
        Package("first.traineddata\r\n", "first.traineddata");
        Assert.True(ocr.prepareTessdata(false));
        string path = Dest(name);
        File.WriteAllText(path, "half a copy");
        // Before the start of this process (a test run's own files are newer), or after it.
        var startOfRun = System.Diagnostics.Process.GetCurrentProcess().StartTime.ToUniversalTime();
        // The sign picks the case: a positive number counts back from the start of the process,
        // while a negative one just means "now", its size being ignored.
        File.SetLastWriteTimeUtc(path, secondsAgo > 0 ? startOfRun.AddSeconds(-secondsAgo) : DateTime.UtcNow);
        // Opened without sharing and kept open until the test ends, this stream plays the part of
        // another copy still in progress.
        using var writer = held ? new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.None) : null;

        Assert.True(ocr.prepareTessdata(false));

        Assert.Equal(!removed, File.Exists(path));
        Assert.Equal("data of first.traineddata", File.ReadAllText(Dest("first.traineddata")));
    }

    /// <summary>
    /// Every row expects a fresh installation. The second column is no input to the installer; it
    /// becomes the failure message that tells the rows apart.
    /// </summary>
    public static TheoryData<string, string, bool> Markers => new()
    {
        // marker text, why, whether the assets are read again
        { "", "an empty marker", true },
        { "first.traineddata\r\n", "the marker's first file is missing", true },
        // Nothing was recorded of the copy the marker names, so nothing vouches for it.
        { "\r\nfirst.traineddata", "the marker's first line is empty", true },
        // A marker that names no file at all never stands in for the checksums.
        { "abc\r\n", "the marker names no file", true },
        { "\r\n", "the marker is one line end", true },
        { "../first.traineddata\r\n", "the marker's first entry leaves the folder", true },
    };

    [Theory]
    [MemberData(nameof(Markers))]
    public void The_marker_decides_whether_to_install(string marker, string why, bool installs)
    {
        Package("first.traineddata\r\n", "first.traineddata");
        Directory.CreateDirectory(Dest(""));
        File.WriteAllText(Dest("filelist.txt"), marker);
        // This is the very file that `../first.traineddata` points to from the trained-data
        // folder. Because it exists, a marker followed out of the folder would seem to be
        // satisfied, and the last row would catch that.
        File.WriteAllText(root.Sub("private/first.traineddata"), "outside the trained-data folder");

        Assert.True(ocr.prepareTessdata(false), why);

        // Both signs must agree: the assets were read and the file arrived in the folder.
        Assert.Equal(installs, reads.Count > 0);
        Assert.Equal(installs, File.Exists(Dest("first.traineddata")));
    }

    /// <summary>
    /// Entries are parted by CR LF only, so this whole list becomes a single name with line feeds
    /// inside it. No such file is packaged, and the error message repeats the name in full, with
    /// its final line feed.
    /// </summary>
    [Fact]
    public void A_list_with_line_feeds_only_is_one_entry()
    {
        Package("first.traineddata\nsecond.traineddata\n", "first.traineddata", "second.traineddata");

        Assert.False(ocr.prepareTessdata(false));

        Assert.StartsWith("Extract file first.traineddata\nsecond.traineddata\n failed:", ocr.errorMsg);
        Assert.False(File.Exists(Dest("first.traineddata")));
        Assert.False(File.Exists(Dest("second.traineddata")));
        // The list is recorded exactly as packaged even though the extraction failed.
        Assert.Equal("first.traineddata\nsecond.traineddata\n", File.ReadAllText(Dest("filelist.txt")));
    }

    /// <summary>
    /// The rows cover a parent folder, a bare climb without a file name, a subfolder with either
    /// slash, and an absolute path. The valid entry before them shows that the refusal does not
    /// undo files already copied.
    /// </summary>
    [Theory]
    [InlineData("../escaped.traineddata")]
    [InlineData("../..")]
    [InlineData("sub/escaped.traineddata")]
    [InlineData("sub\\escaped.traineddata")]
    [InlineData("/tmp/escaped.traineddata")]
    public void An_entry_that_leaves_the_folder_is_refused(string entry)
    {
        Package("good.traineddata\r\n" + entry + "\r\n", "good.traineddata");
        // Seen from the packaged tessdata folder, `../escaped.traineddata` leads here, so the
        // first row would find something to copy if it were not refused.
        File.WriteAllText(root.Sub("assets/escaped.traineddata"), "outside");

        Assert.False(ocr.prepareTessdata(false));

        Assert.StartsWith("Extract file " + entry + " failed:", ocr.errorMsg);
        // The refused entry is absent from the reads, which means it was turned down before the
        // assets were opened.
        Assert.Equal(["filelist.txt", "good.traineddata"], reads);
        Assert.True(File.Exists(Dest("good.traineddata")));
        Assert.False(File.Exists(root.Sub("private/escaped.traineddata")));
        // The names are sorted because the file system promises no order for a directory listing.
        Assert.Equal(["filelist.txt", "good.traineddata"], Directory.GetFiles(Dest("")).Select(Path.GetFileName).Order());
    }

    /// <summary>
    /// "abc" and the empty entry are not packaged, so trying to copy either would fail. Success,
    /// with only two reads, shows they were passed over.
    /// </summary>
    [Fact]
    public void Short_entries_are_skipped()
    {
        Package("first.traineddata\r\nabc\r\n\r\n", "first.traineddata");

        Assert.True(ocr.prepareTessdata(false));

        Assert.Equal(["filelist.txt", "first.traineddata"], reads);
    }

    /// <summary>
    /// The missing file comes first in the list on purpose: the second must still be copied, so one
    /// failure does not end the run.
    /// </summary>
    [Fact]
    public void A_missing_packaged_file_fails_without_leaving_an_empty_copy()
    {
        Package("missing.traineddata\r\nfirst.traineddata\r\n", "first.traineddata");

        Assert.False(ocr.prepareTessdata(false));

        Assert.StartsWith("Extract file missing.traineddata failed:", ocr.errorMsg);
        // The name must turn up again after the prefix, so the reason itself says which file was
        // not found.
        Assert.Contains("missing.traineddata", ocr.errorMsg!["Extract file missing.traineddata failed:".Length..]);
        Assert.False(File.Exists(Dest("missing.traineddata")));
        Assert.True(File.Exists(Dest("first.traineddata")));
        // The list is recorded anyway, but its first file is missing: the next start installs again.
        Assert.True(File.Exists(Dest("filelist.txt")));
        reads.Clear();
        // The result is ignored because the file is still missing and this start cannot succeed
        // either; what counts is that it tries to read the file again.
        ocr.prepareTessdata(false);
        Assert.Contains("missing.traineddata", reads);
    }

    [Fact]
    public void A_missing_packaged_list_is_reported()
    {
        Assert.False(ocr.prepareTessdata(false));

        Assert.StartsWith("Get filelist.txt failed:", ocr.errorMsg);
        // Some reason has to follow the prefix, but its wording is left open.
        Assert.True(ocr.errorMsg!.Length > "Get filelist.txt failed:".Length);
        Assert.False(File.Exists(Dest("filelist.txt")));
    }

    [Fact]
    public void A_private_folder_that_cannot_hold_the_trained_data_is_reported()
    {
        Package("first.traineddata\r\n", "first.traineddata");
        // An ordinary file occupies the folder's path, so no directory can be created there. The
        // empty `reads` below shows that the destination is prepared before any asset is touched.
        File.WriteAllText(root.Sub("private"), "a file where the folder should be");

        Assert.False(ocr.prepareTessdata(false));

        Assert.Equal("Failed to create " + root.Sub("private") + "/tessdata", ocr.errorMsg);
        Assert.Empty(reads);
    }

    /// <summary>
    /// The first file's task never completes, so its read must run into the 50 ms limit. The second
    /// file still has to arrive, so a timeout costs only the file it concerns.
    /// </summary>
    [Fact]
    public void A_file_that_is_never_read_fails_after_the_time_limit()
    {
        Package("first.traineddata\r\nsecond.traineddata\r\n", "first.traineddata", "second.traineddata");
        ocr.extractTimeoutMsec = 50;
        // The other reads are done before they are asked for, so that only the stalled one can
        // run out of time, however slow the machine.
        ocr.startAssetRead = path => AssetReadRequest.FromTask(path, path.EndsWith("first.traineddata")
            ? new TaskCompletionSource<byte[]>().Task
            : Task.FromResult(File.ReadAllBytes(path)));

        Assert.False(ocr.prepareTessdata(false));

        Assert.StartsWith("Extract file first.traineddata failed:", ocr.errorMsg);
        Assert.False(File.Exists(Dest("first.traineddata")));
        Assert.True(File.Exists(Dest("second.traineddata")));
    }

    /// <summary>
    /// A list that times out counts as an empty one: there is nothing to copy, the call succeeds
    /// and an empty marker is written. As the `Markers` rows show, an empty marker sends the next
    /// start back to the assets.
    /// </summary>
    [Fact]
    public void A_list_that_is_never_read_installs_nothing_and_records_an_empty_list()
    {
        ocr.listReadTimeoutMsec = 50;
        ocr.startAssetRead = path => AssetReadRequest.FromTask(path, new TaskCompletionSource<byte[]>().Task);

        Assert.True(ocr.prepareTessdata(false));

        Assert.Equal("", File.ReadAllText(Dest("filelist.txt")));
    }

    [Fact]
    public void An_existing_copy_is_replaced()
    {
        Package("first.traineddata\r\n", "first.traineddata");
        Directory.CreateDirectory(Dest(""));
        // The old text is 49 characters long and the new one 25, so writing over it without
        // cutting the file would leave a tail that the comparison below catches.
        File.WriteAllText(Dest("first.traineddata"), "an older and much longer copy of the trained data");

        Assert.True(ocr.prepareTessdata(false));

        Assert.Equal("data of first.traineddata", File.ReadAllText(Dest("first.traineddata")));
    }

    [Fact]
    public void The_packaged_list_is_read_without_its_byte_order_mark()
    {
        // If the mark were kept, it would become part of the first entry, and that name would
        // match no packaged file.
        File.WriteAllBytes(Source("filelist.txt"), [.. Encoding.UTF8.Preamble, .. "first.traineddata\r\n"u8]);
        File.WriteAllText(Source("first.traineddata"), "data");

        Assert.True(ocr.prepareTessdata(false));

        Assert.True(File.Exists(Dest("first.traineddata")));
    }
}

/// <summary>The installer where its folder has been tampered with, its data damaged or its disk full.</summary>
public sealed class HostileInstallationTests : InstallerFixture
{
    /// <summary>
    /// The fixture's constructor runs first and has already made the packaged folder, so the files
    /// can be written straight away.
    /// </summary>
    public HostileInstallationTests()
    {
        File.WriteAllText(Source("filelist.txt"), "first.traineddata\r\nsecond.traineddata\r\n");
        File.WriteAllText(Source("first.traineddata"), "data of the first file, long enough to be cut");
        File.WriteAllText(Source("second.traineddata"), "data of the second file");
    }

    /// <summary>
    /// The link sits in turn where a temporary file, a data file or the marker might be written.
    /// Opening any of them for writing in place would follow the link and overwrite the outside
    /// file.
    /// </summary>
    [Theory]
    [InlineData("first.traineddata.part")]
    [InlineData("first.traineddata")]
    [InlineData("filelist.txt")]
    public void A_link_planted_in_the_folder_is_never_written_through(string planted)
    {
        string outside = root.Sub("outside.txt");
        File.WriteAllText(outside, "not to be overwritten");
        Directory.CreateDirectory(Dest(""));
        File.CreateSymbolicLink(Dest(planted), outside);

        Assert.True(ocr.prepareTessdata(false), ocr.errorMsg);

        Assert.Equal("not to be overwritten", File.ReadAllText(outside));
        // `LinkTarget` is null for anything that is not a link, so the three installed names must
        // now be files in their own right.
        foreach (string name in new[] { "first.traineddata", "second.traineddata", "filelist.txt" })
            Assert.Null(new FileInfo(Dest(name)).LinkTarget);
        Assert.Equal("data of the first file, long enough to be cut", File.ReadAllText(Dest("first.traineddata")));
    }

    /// <summary>
    /// The changed byte keeps the file's length, turning the "o" of "of" into "O", so a check of
    /// sizes alone would miss it. The link to /dev/zero has no end, so a check that reads through
    /// it until the end would never return.
    /// </summary>
    public static TheoryData<string, Action<string>> Damages => new()
    {
        { "cut short", path => File.WriteAllText(path, File.ReadAllText(path)[..10]) },
        { "one byte changed", path => { byte[] b = File.ReadAllBytes(path); b[5] ^= 0x20; File.WriteAllBytes(path, b); } },
        { "removed", path => File.Delete(path) },
        { "replaced by a link", path => { File.Delete(path); File.CreateSymbolicLink(path, "/dev/zero"); } },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void Damaged_installed_data_is_found_before_the_engine_reads_it_and_copied_again(string _, Action<string> damage)
    {
        Assert.True(ocr.prepareTessdata(false));
        // The second file is damaged, not the first, so looking only at the first file named in
        // the marker would not be enough to notice.
        damage(Dest("second.traineddata"));
        reads.Clear();

        Assert.True(ocr.prepareTessdata(false), ocr.errorMsg);

        Assert.Contains("second.traineddata", reads);
        Assert.Equal("data of the second file", File.ReadAllText(Dest("second.traineddata")));
        // A further start must read nothing, which shows that the repair also left a state the
        // installer accepts.
        reads.Clear();
        Assert.True(ocr.prepareTessdata(false));
        Assert.Empty(reads);
    }

    [Fact]
    public void A_disk_that_fills_up_leaves_no_partial_file_and_says_so()
    {
        // The temporary file is really created and closed before the error is thrown, so an empty
        // file is on disk for the installer to clear away. Code 28 is the Linux error number for a
        // full device, matching the message.
        ocr.createTemporary = path =>
        {
            var stream = new FileStream(path, FileMode.CreateNew);
            if (path.Contains("second.traineddata")) { stream.Dispose(); throw new IOException("No space left on device : '" + path + "'", 28); }
            return stream;
        };

        Assert.False(ocr.prepareTessdata(false));

        Assert.StartsWith("Extract file second.traineddata failed:the disk is full (No space left on device", ocr.errorMsg);
        Assert.DoesNotContain('\n', ocr.errorMsg!);
        Assert.False(File.Exists(Dest("second.traineddata")));
        Assert.Empty(Directory.GetFiles(Dest(""), "*.part"));
        // The next start, with room again, is not fooled by the first file alone.
        ocr.createTemporary = path => new FileStream(path, FileMode.CreateNew);
        reads.Clear();
        Assert.True(ocr.prepareTessdata(false), ocr.errorMsg);
        Assert.Contains("second.traineddata", reads);
    }

    /// <summary>
    /// The same link is tried twice, first owned by the current user and then by user 12345.
    /// Without superuser rights the test returns early and checks nothing.
    /// </summary>
    [Fact]
    public void A_data_folder_that_is_a_link_of_another_user_is_refused_and_ones_own_is_used()
    {
        if (UnixFile.CurrentUser is not 0u) return; // only the superuser can give a link away
        string target = root.Sub("elsewhere");
        Directory.CreateDirectory(target);
        File.CreateSymbolicLink(root.Sub("private"), target);

        Assert.True(ocr.prepareTessdata(false), ocr.errorMsg);
        Assert.True(File.Exists(Path.Join(target, "tessdata", "first.traineddata")));

        // The -h option changes the owner of the link itself and not of the folder it points to.
        // The next assertion confirms that the change took effect before the refusal is tested.
        using (var chown = System.Diagnostics.Process.Start("chown", ["-h", "12345", root.Sub("private")])!) chown.WaitForExit();
        Assert.Equal(12345u, UnixFile.Owner(root.Sub("private")));

        Assert.False(ocr.prepareTessdata(true));
        Assert.StartsWith("Refused the data folder " + root.Sub("private") + ": it is a symbolic link owned by another user", ocr.errorMsg);
    }

    /// <summary>
    /// Each thread has its own wrapper but shares both folders, as separate processes would. The
    /// barrier holds all twelve until the last is ready, so that their installations overlap.
    /// </summary>
    [Fact]
    public void Many_first_uses_at_once_all_succeed()
    {
        const int users = 12;
        using var start = new Barrier(users);
        var results = new bool[users];
        var messages = new string?[users];
        var threads = Enumerable.Range(0, users).Select(i => new Thread(() =>
        {
            var each = new TesseractWrapper_And(new FakeTesseractApi()) { assetsPath = root.Sub("assets"), privateDataPath = root.Sub("private") };
            start.SignalAndWait();
            // Each thread writes only to its own slot, so no lock is needed. The assertions wait
            // until after the joins, because an exception thrown inside a plain thread would bring
            // down the test process.
            results[i] = each.prepareTessdata(false);
            messages[i] = each.errorMsg;
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.All(Enumerable.Range(0, users), i => Assert.True(results[i], messages[i]));
        Assert.Equal("data of the first file, long enough to be cut", File.ReadAllText(Dest("first.traineddata")));
        Assert.Empty(Directory.GetFiles(Dest(""), "*.part"));
    }
}

/// <summary>Initialisation without a data path: installation and the real engine together.</summary>
public sealed class InstallingInitTests : IDisposable
{
    private readonly TempFolder root = new();

    public void Dispose() => root.Dispose();

    [Fact]
    public void First_Init_installs_the_packaged_data_and_recognises_with_it()
    {
        // No engine and no assets folder are given, so the wrapper's own defaults are used; only
        // the private folder is redirected to a temporary one.
        using var ocr = new TesseractWrapper_And { privateDataPath = root.path };

        Assert.True(ocr.Init("eng"), ocr.errorMsg);

        Assert.Equal(root.path + "/tessdata/", ocr.destPath);
        Assert.Equal(new FileInfo(Path.Join(Fixtures.PackagedTessdata, "eng.traineddata")).Length,
            new FileInfo(Path.Join(root.path, "tessdata", "eng.traineddata")).Length);
        Assert.Equal(File.ReadAllText(Path.Join(Fixtures.PackagedTessdata, "filelist.txt")),
            File.ReadAllText(Path.Join(root.path, "tessdata", "filelist.txt")));
        // Reading a real card image shows that the installed data is usable, beyond having the
        // right length.
        Assert.StartsWith("Flying", ocr.RecognizeFromFile(Fixtures.Image("enters_gain_life.png")));
    }

    [Fact]
    public void The_packaged_list_names_the_English_data_first_with_CR_LF()
    {
        string list = File.ReadAllText(Path.Join(Fixtures.PackagedTessdata, "filelist.txt"));

        Assert.StartsWith("eng.traineddata\r\n", list);
        // Once the CR LF pairs are taken out, any line feed left over stood alone, and the
        // installer would not treat that as the end of an entry.
        Assert.DoesNotContain("\n", list.Replace("\r\n", ""));
    }

    [Fact]
    public void A_failed_installation_leaves_the_wrapper_uninitialised()
    {
        // The assets folder named here is never created, so reading the list fails and no engine
        // handle may exist afterwards. Recognition then has to answer null.
        using var ocr = new TesseractWrapper_And { privateDataPath = root.path, assetsPath = root.Sub("no-assets") };

        Assert.False(ocr.Init("eng"));

        Assert.StartsWith("Get filelist.txt failed:", ocr.errorMsg);
        Assert.Equal(IntPtr.Zero, ocr.tessHandle);
        Assert.Null(ocr.RecognizeFromFile(Fixtures.Image("enters_gain_life.png")));
    }

    [Fact]
    public void Twelve_first_uses_at_once_all_initialise_the_engine()
    {
        const int users = 12;
        using var start = new Barrier(users);
        var messages = new string?[users];
        var threads = Enumerable.Range(0, users).Select(i => new Thread(() =>
        {
            using var each = new TesseractWrapper_And { privateDataPath = root.path };
            start.SignalAndWait();
            // Null stands for success, so a failure that left no message is given one; otherwise
            // it would pass unnoticed.
            messages[i] = each.Init("eng") ? null : each.errorMsg ?? "failed without a message";
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.All(messages, Assert.Null);
    }

    [Fact]
    public void The_private_folder_follows_the_environment_override()
    {
        // The variable belongs to the whole process, so its earlier value is put back in `finally`
        // even when an assertion fails. A null value removes it again.
        string? before = Environment.GetEnvironmentVariable(OcrFolders.DATA_DIR_VARIABLE);
        try
        {
            // The slash added at the end must be gone from both results below, since paths are
            // built by appending "/tessdata/" to this folder.
            Environment.SetEnvironmentVariable(OcrFolders.DATA_DIR_VARIABLE, root.path + "/");
            Assert.Equal(root.path, OcrFolders.PrivateDataPath);
            Assert.Equal(root.path, new TesseractWrapper_And().privateDataPath);
        }
        finally
        {
            Environment.SetEnvironmentVariable(OcrFolders.DATA_DIR_VARIABLE, before);
        }
    }
}
