namespace FormDash.Server;

/// <summary>The folders the server writes to (the SQLite board's, the verifications' temporary one) and whether their
/// disks have room: a disk with less than <see cref="MinFreeBytes"/> left makes the server not ready, since writes
/// would fail on it.</summary>
public sealed class Storage
{
    public const long MinFreeBytes = 16L << 20;

    private readonly List<(string What, string Folder)> _folders = new();

    public Storage(ServerOptions options)
    {
        if (options.Postgres is null) _folders.Add(("the board", options.DataDir));
        _folders.Add(("the verifications", Path.GetTempPath()));
    }

    /// <summary>What is short of room, one reason a folder.</summary>
    public IEnumerable<string> Problems()
    {
        foreach (var (what, folder) in _folders)
            if (FreeBytes(folder) is { } free && free < MinFreeBytes)
                yield return $"the disk of {what} is full ({free >> 10} KB left)";
    }

    /// <summary>Bytes free to this process on the disk of <paramref name="folder"/>, or null when that cannot be
    /// told.</summary>
    public static long? FreeBytes(string folder)
    {
        try
        {
            return new DriveInfo(Path.GetFullPath(folder)).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }
}
