using System.Text;
using Microsoft.Win32.SafeHandles;

namespace FormDash.Engine;

/// <summary>Storage in a folder of the file system; replaces go through a temporary file and a rename.</summary>
public class FileStorage : IStorage
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    public FileStorage(string folder)
    {
        Folder = Path.GetFullPath(folder);
    }

    /// <summary>The user's local application data folder joined with "FormDash".</summary>
    public static string DefaultFolder() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "FormDash");

    public string Folder { get; }

    private bool _folderMade;

    public string PathOf(string name) => Path.Combine(Folder, name);

    public bool Exists(string name) => File.Exists(PathOf(name));

    public string ReadAllText(string name) => File.ReadAllText(PathOf(name), Utf8);

    public void Replace(string name, ReadOnlySpan<byte> content)
    {
        // The folder is made once, not at every save (a save during a run costs a system call less); should it be
        // removed while the game runs, the write finds it missing and makes it again.
        if (!_folderMade)
        {
            Directory.CreateDirectory(Folder);
            _folderMade = true;
        }
        var target = PathOf(name);
        var temp = target + ".tmp";
        var superseded = HoldOpen(target);
        try
        {
            FileStream stream;
            try { stream = OpenTemporary(temp); }
            catch (DirectoryNotFoundException)
            {
                Directory.CreateDirectory(Folder);
                stream = OpenTemporary(temp);
            }
            using (stream)
            {
                stream.Write(content);
                // Flushed to the operating system, not forced to the disk: the rename below is what keeps the old
                // file whole when the game crashes or is killed mid-save, and a disk sync on every pickup would cost
                // more than the whole rest of a save (and stutter on slow disks).
                stream.Flush(flushToDisk: false);
            }
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            superseded?.Dispose();
            throw;
        }
        if (superseded is not null) HandleReleaser.Release(superseded);
    }

    /// <summary>Waits until the files that replaces have superseded are released (for tests and for a clean exit);
    /// answers whether they are.</summary>
    public static bool WaitForReleases(TimeSpan timeout) => HandleReleaser.WaitUntilIdle(timeout);

    /// <summary>A handle on the file about to be replaced, or null. While it is open, the rename that replaces the
    /// file only takes its name away; the file itself is freed when the handle closes, on the releaser's thread.
    /// Freeing a replaced file's blocks is most of what a save costs on a journalling file system, and it says
    /// nothing about whether the new file is in place, so it need not hold up the caller. Not on Windows, where
    /// an open file may refuse to be replaced.</summary>
    private static SafeFileHandle? HoldOpen(string path)
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No file yet (the first save), or one that cannot be read: the rename frees it in place, as it
            // always did.
            return null;
        }
    }

    /// <summary>Opens the temporary file a replace writes to; a seam for tests that make the write fail.</summary>
    protected virtual FileStream OpenTemporary(string path) =>
        new(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1, FileOptions.None);

    private static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
