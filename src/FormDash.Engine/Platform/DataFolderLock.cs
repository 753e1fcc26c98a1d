namespace FormDash.Engine;

/// <summary>One game per data folder: a copy of the game holds this lock for as long as it runs, so a second copy
/// started on the same folder finds it held and stops before it touches the save or the log (two copies would each
/// write their own progress over the other's). The lock is the operating system's own lock on the file
/// <see cref="FileName"/> in the folder, taken without waiting: the system lets go of it when the process ends in
/// any way, so a copy that crashed or was killed leaves no lock behind (the file may stay; it holds nothing and the
/// next copy takes it). A copy that ends normally removes the file.</summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The file in the data folder that a running copy holds.</summary>
    public const string FileName = "FormDash.lock";

    private readonly FileStream _held;
    private readonly string _path;

    private DataFolderLock(FileStream held, string path)
    {
        _held = held;
        _path = path;
    }

    /// <summary>Takes the lock of <paramref name="folder"/> (made when missing). Null when another copy holds it;
    /// <paramref name="problem"/> is then null. Null with a <paramref name="problem"/> when the folder cannot hold a
    /// lock at all (it cannot be made or written: a read-only disk); the game may then run, as it keeps nothing there.</summary>
    public static DataFolderLock? Take(string folder, out string? problem)
    {
        problem = null;
        string path;
        try
        {
            Directory.CreateDirectory(folder);
            path = Path.Combine(Path.GetFullPath(folder), FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return null;
        }
        // A copy that was ending may remove the file between our opening it and our lock: then the lock is on a file
        // that no longer has the name, and the next copy would take a new one. Look again in that case.
        for (var attempt = 0; attempt < 3; attempt++)
        {
            FileStream stream;
            try
            {
                // Shared with nobody: on Windows the system refuses any other opening; elsewhere .NET takes an
                // exclusive lock (flock) on it and refuses it to anyone else who asks for one.
                stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            }
            catch (IOException e) when (HeldElsewhere(e))
            {
                // Held by a copy that may just be ending and removing the file: look again once it has gone.
                if (File.Exists(path)) return null;
                continue;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = e.Message;
                return null;
            }
            if (StillNamed(stream, path)) return new DataFolderLock(stream, path);
            stream.Dispose();
        }
        problem = "the lock file kept being removed";
        return null;
    }

    /// <summary>Whether an opening failed because another process holds the file: the lock would block (EWOULDBLOCK:
    /// 11 on Linux, 35 on macOS) or, on Windows, the file is shared with nobody (a sharing or lock violation).</summary>
    private static bool HeldElsewhere(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult is 11 or 35;

    /// <summary>Whether the file the stream holds still has its name (Linux tells through the process's descriptors;
    /// elsewhere the file cannot be removed while it is open, or is taken as it is).</summary>
    private static bool StillNamed(FileStream stream, string path)
    {
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            var target = new FileInfo($"/proc/self/fd/{stream.SafeFileHandle.DangerousGetHandle()}").LinkTarget;
            return target is null || target == path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    /// <summary>Removes the file and lets go of the lock (a clean end).</summary>
    public void Dispose()
    {
        // Removed while still held, so no copy starting meanwhile takes a lock on it and keeps it past its name; on
        // Windows a file shared with nobody cannot be removed until it is closed.
        if (!OperatingSystem.IsWindows()) Remove();
        _held.Dispose();
        if (OperatingSystem.IsWindows()) Remove();
    }

    private void Remove()
    {
        try { File.Delete(_path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
