namespace FormDash.Server;

/// <summary>The lock on a SQLite board's folder (the file <see cref="FileName"/> beside the board): every server that
/// uses the folder holds it shared for as long as it runs, and a restore holds it alone, so a restore is refused
/// while a server uses the folder and no server starts during a restore. The system lets go of it when its process
/// ends in any way, a kill included.</summary>
public sealed class BoardFolderLock : IDisposable
{
    public const string FileName = "server.lock";

    private readonly FileStream _file;

    private BoardFolderLock(FileStream file) => _file = file;

    /// <summary>A server's hold on <paramref name="folder"/>; null when a restore holds it.</summary>
    public static BoardFolderLock? Share(string folder) => Take(folder, FileShare.ReadWrite);

    /// <summary>A restore's hold on <paramref name="folder"/>; null while a server (or another restore) holds it.</summary>
    public static BoardFolderLock? Own(string folder) => Take(folder, FileShare.None);

    private static BoardFolderLock? Take(string folder, FileShare share)
    {
        Directory.CreateDirectory(folder);
        try
        {
            return new BoardFolderLock(new FileStream(Path.Combine(folder, FileName), FileMode.OpenOrCreate, share == FileShare.None ? FileAccess.ReadWrite : FileAccess.Read, share));
        }
        catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException and not PathTooLongException)
        {
            return null;
        }
    }

    public void Dispose() => _file.Dispose();
}
