using System.Runtime.InteropServices;

namespace FormDash.Desktop;

/// <summary>The C library's calls a button source's thread waits with: a pipe to wake it and poll on descriptors.</summary>
internal static unsafe partial class Libc
{
    public const short POLLIN = 1;
    public const short POLLERR = 8;
    public const short POLLHUP = 16;
    public const int EINTR = 4;

    [StructLayout(LayoutKind.Sequential)]
    public struct PollFd
    {
        public int Fd;
        public short Events;
        public short Returned;
    }

    [LibraryImport("libc", SetLastError = true)]
    public static partial int poll(PollFd* fds, nuint count, int timeoutMs);

    [LibraryImport("libc", SetLastError = true)]
    public static partial int pipe(int* fds);

    [LibraryImport("libc", SetLastError = true)]
    public static partial nint write(int fd, byte* data, nuint count);

    [LibraryImport("libc")]
    public static partial int close(int fd);
}
