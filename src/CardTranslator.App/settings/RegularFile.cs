using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace CardTranslator.App.Settings;

/// <summary>
/// Reads a file that the user names (the settings file, a font) only when it is an ordinary file
/// of a sensible size. A FIFO would block the read until something writes to it, a device may
/// never end, and a huge file would be read whole into memory: each is refused with a message
/// that says why, before a single byte is read.
/// </summary>
public static partial class RegularFile
{
    /// <summary>The file's bytes; an <see cref="IOException"/> says why a file cannot be used.</summary>
    public static byte[] ReadAll(string path, long maxBytes)
    {
        if (Directory.Exists(path)) throw new IOException("it is a folder, not a file");
        using var handle = Open(path);
        long length = RandomAccess.GetLength(handle);
        if (length > maxBytes) throw new IOException($"it is {Size(length)}, more than the {Size(maxBytes)} allowed");
        // Read no more than the limit even if the file grows meanwhile.
        var buffer = new byte[Math.Min(length, maxBytes) + 1];
        int total = 0;
        while (total < buffer.Length)
        {
            int n = RandomAccess.Read(handle, buffer.AsSpan(total), total);
            if (n == 0) break;
            total += n;
        }
        if (total > maxBytes) throw new IOException($"it is more than the {Size(maxBytes)} allowed");
        return buffer[..total];
    }

    private static string Size(long bytes) =>
        bytes >= 1 << 20 ? $"{bytes / (double)(1 << 20):0.#} MB" : bytes >= 1 << 10 ? $"{bytes / 1024.0:0.#} KB" : $"{bytes} bytes";

    private static SafeFileHandle Open(string path)
    {
        if (!OperatingSystem.IsLinux() || ModeOffset() is not int modeAt)
        {
            // Elsewhere FIFOs and devices are not met as settings or font files; the size check stands.
            return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        // Opened without blocking, so that a FIFO with no writer cannot hold the app up; the
        // file's kind is then read from the open file itself, not from its name.
        int fd = Native.Open(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw errno == ENOENT ? new FileNotFoundException("the file does not exist", path) : new IOException(Marshal.GetPInvokeErrorMessage(errno));
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            Span<byte> stat = stackalloc byte[256];
            if (Native.FStat(fd, stat) != 0) throw new IOException(Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));
            uint kind = BitConverter.ToUInt32(stat[modeAt..]) & S_IFMT;
            if (kind != S_IFREG) throw new IOException($"it is {KindName(kind)}, not an ordinary file");
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static string KindName(uint kind) => kind switch
    {
        S_IFIFO => "a FIFO (named pipe)",
        S_IFCHR => "a character device",
        S_IFBLK => "a block device",
        S_IFSOCK => "a socket",
        S_IFDIR => "a folder",
        _ => "not an ordinary file",
    };

    // Where st_mode sits in Linux's struct stat.
    private static int? ModeOffset() => RuntimeInformation.ProcessArchitecture switch
    {
        Architecture.X64 => 24,
        Architecture.Arm64 or Architecture.LoongArch64 or Architecture.RiscV64 => 16,
        _ => null,
    };

    private const int O_RDONLY = 0, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000, ENOENT = 2;
    private const uint S_IFMT = 0xF000, S_IFIFO = 0x1000, S_IFCHR = 0x2000, S_IFDIR = 0x4000, S_IFBLK = 0x6000, S_IFREG = 0x8000, S_IFSOCK = 0xC000;

    private static partial class Native
    {
        [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        internal static partial int Open(string path, int flags);

        [LibraryImport("libc", EntryPoint = "fstat", SetLastError = true)]
        internal static partial int FStat(int fd, Span<byte> buffer);
    }
}
