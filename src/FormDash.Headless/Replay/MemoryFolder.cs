using System.Text;
using FormDash.Engine;

namespace FormDash.Headless;

/// <summary>A data folder in memory: the files a recording began with, and whatever a replay writes, kept here and
/// nowhere else. For one runtime's thread.</summary>
public sealed class MemoryFolder : IStorage
{
    private readonly Dictionary<string, byte[]> _files = new(StringComparer.Ordinal);

    public MemoryFolder(IEnumerable<(string Name, byte[] Bytes)> files)
    {
        foreach (var (name, bytes) in files) _files[name] = bytes;
    }

    /// <summary>Not a folder of the file system: nothing is ever written under it.</summary>
    public string Folder => "(memory)";

    public bool Exists(string name) => _files.ContainsKey(name);

    public string ReadAllText(string name) =>
        _files.TryGetValue(name, out var bytes) ? Encoding.UTF8.GetString(bytes) : throw new FileNotFoundException($"no file {name} in memory", name);

    public void Replace(string name, ReadOnlySpan<byte> content) => _files[name] = content.ToArray();

    /// <summary>The file's bytes, or null.</summary>
    public byte[]? Bytes(string name) => _files.TryGetValue(name, out var bytes) ? bytes : null;
}
