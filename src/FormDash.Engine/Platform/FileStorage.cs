using System.Text;
using Microsoft.Win32.SafeHandles;

namespace FormDash.Engine;

/// <summary>Storage in a folder of the file system; replaces go through a temporary file beside the file, which is
/// swapped with the file or renamed over it. A replace that keeps the previous content writes it beside the file
/// under the name <see cref="PreviousName"/> gives (<c>Data.prev.json</c> for <c>Data.json</c>).</summary>
public class FileStorage : IStorage
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    public FileStorage(string folder) : this(folder, maySwap: true)
    {
    }

    /// <param name="maySwap">False: always rename over the old file (for tests of that way).</param>
    internal FileStorage(string folder, bool maySwap)
    {
        Folder = Path.GetFullPath(folder);
        _maySwap = maySwap && FileSwap.MaySwap;
    }

    /// <summary>The folder where this system keeps the user's data for the application (<see cref="AppDataFolder"/>).</summary>
    /// <exception cref="InvalidOperationException">The system names no such folder (no home folder is known).</exception>
    public static string DefaultFolder() =>
        AppDataFolder.Of(SystemFolders.Current)
        ?? throw new InvalidOperationException("No folder for the game's data is known (HOME is not set); name one with --data-dir.");

    public string Folder { get; }

    private bool _folderMade;

    public string PathOf(string name) => Path.Combine(Folder, name);

    public bool Exists(string name) => File.Exists(PathOf(name));

    public string ReadAllText(string name) => File.ReadAllText(PathOf(name), Utf8);

    public string? ReadAllText(string name, long maxBytes) => ReadUpTo(PathOf(name), maxBytes);

    /// <summary>The content before the last replace that kept it (until the next such replace writes over it), or,
    /// beside a file an older version of the game wrote, that version's temporary file, which held the same. A file
    /// that a crash left half-written may be there too, so callers check what they read.</summary>
    public string? ReadPrevious(string name, long maxBytes)
    {
        foreach (var path in new[] { PathOf(PreviousName(name)), PathOf(name) + TemporarySuffix })
        {
            try
            {
                if (File.Exists(path)) return ReadUpTo(path, maxBytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }

    /// <summary>The name of the copy of <paramref name="name"/>'s previous content: "prev" before the extension
    /// (<c>Data.prev.json</c>), as the log's <c>log.prev.txt</c>.</summary>
    public static string PreviousName(string name)
    {
        var extension = Path.GetExtension(name);
        return name[..^extension.Length] + ".prev" + extension;
    }

    /// <summary>The name a replace that keeps no previous copy writes first, beside the file; older versions of the
    /// game kept the previous content under it.</summary>
    public const string TemporarySuffix = ".tmp";

    /// <summary>The name the next replace of <paramref name="name"/> writes its new content to first (so a caller can
    /// make that file with the permissions it wants before the content is written).</summary>
    public string WritesFirst(string name, bool keepPrevious) => keepPrevious && _maySwap ? PreviousName(name) : name + TemporarySuffix;

    public void Rename(string name, string newName) => File.Move(PathOf(name), PathOf(newName), overwrite: false);

    public void Delete(string name) => File.Delete(PathOf(name));

    public IReadOnlyList<string> Names(string prefix)
    {
        if (!Directory.Exists(Folder)) return [];
        return Directory.EnumerateFiles(Folder, prefix + "*").Select(Path.GetFileName).OfType<string>()
            .Where(n => n.StartsWith(prefix, StringComparison.Ordinal)).ToList();
    }

    /// <summary>The file's text, or null without reading it when it is longer than <paramref name="maxBytes"/>.</summary>
    private static string? ReadUpTo(string path, long maxBytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 4096);
        if (stream.Length > maxBytes) return null;
        using var reader = new StreamReader(stream, Utf8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>Replaces the file atomically, keeping no copy of its previous content: the new content is written to
    /// the file's temporary name and renamed over the old file, so nothing is left beside it.</summary>
    public void Replace(string name, ReadOnlySpan<byte> content) => Replace(name, content, keepPrevious: false);

    /// <summary>Replaces the file atomically. With <paramref name="keepPrevious"/>, where the file system can swap two
    /// names in one step, the new content is written under <see cref="PreviousName"/> and the two files are swapped,
    /// so that name keeps the previous content until the next replace writes over it. That reuses the same two files
    /// from save to save: no file is made or freed, which is most of what a rename over the old file costs on a
    /// journalling file system. Otherwise the new content is written to a temporary name and renamed over the old
    /// file, which keeps no copy. Either way a crash or a kill at any moment leaves the file whole (old or new), and a
    /// failed write removes what it was writing and reaches the caller.</summary>
    public void Replace(string name, ReadOnlySpan<byte> content, bool keepPrevious)
    {
        // The folder is made once, not at every save (a save during a run costs a system call less); should it be
        // removed while the game runs, the write finds it missing and makes it again.
        if (!_folderMade)
        {
            Directory.CreateDirectory(Folder);
            _folderMade = true;
        }
        var target = PathOf(name);
        var swaps = keepPrevious && _maySwap;
        var temp = swaps ? PathOf(PreviousName(name)) : target + TemporarySuffix;
        SafeFileHandle? superseded = null;
        try
        {
            if (swaps)
            {
                WriteTemporary(temp, content, startWriteOut: true);
                switch (FileSwap.Swap(temp, target))
                {
                    case FileSwap.Result.Swapped:
                        break;
                    case FileSwap.Result.Missing:
                        // The first write of this file: the new content simply takes the name.
                        File.Move(temp, target, overwrite: true);
                        break;
                    default:
                        _maySwap = false;
                        File.Move(temp, target, overwrite: true);
                        break;
                }
                LetGoOfOlderTemporary(name);
                return;
            }
            superseded = HoldOpen(target);
            WriteTemporary(temp, content, startWriteOut: false);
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

    private bool _maySwap;

    private readonly HashSet<string> _olderTemporaryLooked = new(StringComparer.Ordinal);

    /// <summary>Once per name: an older version's temporary file beside the file, which held its previous content, is
    /// removed once a replace has kept the previous content under its own name.</summary>
    private void LetGoOfOlderTemporary(string name)
    {
        if (!_olderTemporaryLooked.Add(name)) return;
        TryDelete(PathOf(name) + TemporarySuffix);
    }

    /// <summary>Whether replaces swap the file with its temporary file (until the file system says it cannot).</summary>
    internal bool Swaps => _maySwap;

    /// <summary>Writes <paramref name="content"/> as the whole of the file at <paramref name="temp"/>, which may hold an
    /// older content (longer or shorter) or not exist.</summary>
    private void WriteTemporary(string temp, ReadOnlySpan<byte> content, bool startWriteOut)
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
            if (stream.Length != content.Length) stream.SetLength(content.Length);
            // Flushed to the operating system, not forced to the disk: the swap or rename that follows is what keeps
            // the file whole when the game crashes or is killed mid-save, and a disk sync on every pickup would cost
            // more than the whole rest of a save (and stutter on slow disks). The pages of a reused file are sent on
            // their way to the disk before the swap, as a file system does by itself for a file renamed over another,
            // so that after a power cut the file is rarely older than its name says.
            stream.Flush(flushToDisk: false);
            if (startWriteOut) FileSwap.StartWriteOut(stream.SafeFileHandle);
        }
    }

    /// <summary>Waits until the files that replaces have superseded are released (for tests);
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

    /// <summary>Opens the temporary file a replace writes to, made when missing and not emptied (the write covers it
    /// from the start and cuts it to length: emptying a file first makes the file system free and find its space
    /// again); a seam for tests that make the write fail.</summary>
    protected virtual FileStream OpenTemporary(string path) =>
        new(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.None, bufferSize: 1, FileOptions.None);

    private static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
