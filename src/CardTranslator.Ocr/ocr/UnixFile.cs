using System.Runtime.InteropServices;

namespace CardTranslator.Ocr;

/// <summary>
/// What the base library does not tell about a path on Linux: whether it is a regular file, a pipe
/// or a device, and who owns it (read with lstat and stat from the C library). On other systems,
/// or where the C library lacks these functions, every answer is null: unknown.
/// </summary>
internal static partial class UnixFile
{
    public enum FileKind { Regular, Directory, SymbolicLink, Other }

    private const uint S_IFMT = 0xF000, S_IFREG = 0x8000, S_IFDIR = 0x4000, S_IFLNK = 0xA000;

    // struct stat is 144 bytes on x86-64 and 128 on arm64; a larger buffer serves both.
    private const int STAT_BUFFER = 256;

    static UnixFile() => NativeModules.EnsureResolver();

    /// <summary>The kind of the file the path names, links followed; null when unknown or missing.</summary>
    public static FileKind? Kind(string path) => Stat(path, followLinks: true, out uint mode, out _) ? KindOf(mode) : null;

    /// <summary>The kind of the path itself (a link is reported as a link); null when unknown or missing.</summary>
    public static FileKind? OwnKind(string path) => Stat(path, followLinks: false, out uint mode, out _) ? KindOf(mode) : null;

    /// <summary>The user id owning the path itself (links not followed); null when unknown.</summary>
    public static uint? Owner(string path) => Stat(path, followLinks: false, out _, out uint uid) ? uid : null;

    /// <summary>The effective user id of this process; null when unknown.</summary>
    public static uint? CurrentUser
    {
        get
        {
            if (!OperatingSystem.IsLinux()) return null;
            try
            {
                return geteuid();
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return null;
            }
        }
    }

    private static FileKind KindOf(uint mode) => (mode & S_IFMT) switch
    {
        S_IFREG => FileKind.Regular,
        S_IFDIR => FileKind.Directory,
        S_IFLNK => FileKind.SymbolicLink,
        _ => FileKind.Other,
    };

    private static unsafe bool Stat(string path, bool followLinks, out uint mode, out uint uid)
    {
        mode = uid = 0;
        if (!OperatingSystem.IsLinux()) return false;
        (int modeOffset, int uidOffset) = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => (24, 28),
            Architecture.Arm64 => (16, 24),
            _ => (-1, -1),
        };
        if (modeOffset < 0) return false;
        byte* buffer = stackalloc byte[STAT_BUFFER];
        try
        {
            if ((followLinks ? stat(path, buffer) : lstat(path, buffer)) != 0) return false;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        mode = *(uint*)(buffer + modeOffset);
        uid = *(uint*)(buffer + uidOffset);
        return true;
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static unsafe partial int stat(string path, byte* buffer);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static unsafe partial int lstat(string path, byte* buffer);

    [LibraryImport("libc")]
    private static partial uint geteuid();
}
