using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace FormDash.Engine;

/// <summary>Linux file operations that .NET does not offer: swapping two names in one atomic step, and starting the
/// write-out of a file's pages without waiting for it.</summary>
internal static partial class FileSwap
{
    public enum Result
    {
        /// <summary>The two names now point at each other's file.</summary>
        Swapped,

        /// <summary>The file to swap with does not exist (nothing to swap yet).</summary>
        Missing,

        /// <summary>The system or the file system cannot swap names; a plain rename has to do.</summary>
        Unsupported,
    }

    private const int AtCurrentDirectory = -100;
    private const uint RenameExchange = 2;
    private const uint SyncFileRangeWrite = 2;
    private const int ENOENT = 2, EINVAL = 22, ENOSYS = 38, EOPNOTSUPP = 95;

    /// <summary>Whether the platform may swap names at all (Linux; each folder's file system still has a say).</summary>
    public static bool MaySwap => OperatingSystem.IsLinux();

    /// <summary>Swaps the files named <paramref name="a"/> and <paramref name="b"/> atomically: any reader sees one
    /// or the other whole, never neither. Other failures are thrown as <see cref="IOException"/>.</summary>
    public static Result Swap(string a, string b)
    {
        int status, error;
        try
        {
            status = RenameAt2(AtCurrentDirectory, a, AtCurrentDirectory, b, RenameExchange);
            error = status == 0 ? 0 : Marshal.GetLastPInvokeError();
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // A C library without the call (older or not glibc).
            return Result.Unsupported;
        }
        return error switch
        {
            0 => Result.Swapped,
            ENOENT when File.Exists(a) => Result.Missing,
            EINVAL or ENOSYS or EOPNOTSUPP => Result.Unsupported,
            _ => throw new IOException($"'{b}' could not be replaced: {Marshal.GetPInvokeErrorMessage(error)}"),
        };
    }

    /// <summary>Starts writing the file's changed pages to the disk and returns at once (failures are ignored: the
    /// write-out happens later anyway).</summary>
    public static void StartWriteOut(SafeFileHandle file)
    {
        try { SyncFileRange(file, 0, 0, SyncFileRangeWrite); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { }
    }

    [LibraryImport("libc", EntryPoint = "renameat2", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int RenameAt2(int oldDirectory, string oldPath, int newDirectory, string newPath, uint flags);

    [LibraryImport("libc", EntryPoint = "sync_file_range", SetLastError = true)]
    private static partial int SyncFileRange(SafeFileHandle file, long offset, long count, uint flags);
}
