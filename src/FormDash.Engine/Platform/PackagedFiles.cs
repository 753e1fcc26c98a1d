namespace FormDash.Engine;

/// <summary>Packaged files read from an assets folder on disk (by default "assets" beside the program).</summary>
public sealed class PackagedFiles : IPackagedFiles
{
    private readonly string _root;

    public PackagedFiles(string? root = null) =>
        _root = Path.GetFullPath(root ?? Path.Combine(AppContext.BaseDirectory, "assets"));

    public string Root => _root;

    public PackagedFileRead Read(string address)
    {
        var read = new PackagedFileRead(address);
        var full = Path.GetFullPath(Path.Combine(_root, address));
        // An address names a file inside the assets folder; anything that resolves outside it is refused.
        if (!full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            read.Fail($"address outside the packaged assets: {address}");
            return read;
        }
        try
        {
            read.Complete(File.ReadAllText(full));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            read.Fail($"{address}: {e.Message}");
        }
        return read;
    }
}
