using System.Runtime.InteropServices;

namespace CardTranslator.Cli;

/// <summary>
/// Standard output written with write(2) itself. The console's stream drops writes to a closed pipe
/// without a word, which would keep a batch translating for nobody, and a file stream writes a
/// redirected file at positions of its own, over what the shell writes after it; here every write
/// goes to the descriptor's own position and a failed one ends the run with an
/// <see cref="OutputFailedException"/>.
/// </summary>
internal sealed partial class OutputStream(int fd) : Stream
{
    // errno values, the same on Linux and macOS.
    private const int EINTR = 4;
    private const int EAGAIN_LINUX = 11;
    private const int EAGAIN_MACOS = 35;
    private const int EBADF = 9;
    private const int ENOSPC = 28;
    private const int EPIPE = 32;

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        while (!buffer.IsEmpty)
        {
            nint written = write(fd, ref MemoryMarshal.GetReference(buffer), buffer.Length);
            if (written >= 0)
            {
                buffer = buffer[(int)written..];
                continue;
            }
            int errno = Marshal.GetLastPInvokeError();
            switch (errno)
            {
                case EINTR:
                    continue;
                case EAGAIN_LINUX or EAGAIN_MACOS:
                    // A descriptor left non-blocking by whoever started us: wait for room.
                    Thread.Sleep(1);
                    continue;
                default:
                    throw Failure(errno);
            }
        }
    }

    public override void Flush()
    {
    }

    internal static OutputFailedException Failure(int errno) => errno switch
    {
        EPIPE => new OutputFailedException("the reader of standard output has gone", readerGone: true),
        ENOSPC => new OutputFailedException("no space left on the device", readerGone: false),
        EBADF => new OutputFailedException("standard output is closed", readerGone: false),
        _ => new OutputFailedException(Marshal.GetPInvokeErrorMessage(errno), readerGone: false),
    };

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();

    [DllImport("libc", SetLastError = true)]
    private static extern nint write(int fd, ref byte buffer, nint count);
}
