using System.Text;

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
            throw;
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
