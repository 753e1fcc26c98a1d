namespace FormDash.Engine;

/// <summary>The per-app storage folder. Names are plain file names inside the folder.</summary>
public interface IStorage
{
    /// <summary>The folder's full path.</summary>
    string Folder { get; }

    bool Exists(string name);

    string ReadAllText(string name);

    /// <summary>The file's whole text when the file holds at most <paramref name="maxBytes"/> bytes; null when it
    /// holds more, which a storage that can tell the size answers without reading the file.</summary>
    string? ReadAllText(string name, long maxBytes)
    {
        var text = ReadAllText(name);
        return System.Text.Encoding.UTF8.GetByteCount(text) <= maxBytes ? text : null;
    }

    /// <summary>The file's text as the replace before the last one left it, where the storage keeps it; null where it
    /// keeps none, or when that text holds more than <paramref name="maxBytes"/> bytes.</summary>
    string? ReadPrevious(string name, long maxBytes) => null;

    /// <summary>Replaces the whole file atomically: the old content stays whole until the new one is complete.</summary>
    void Replace(string name, ReadOnlySpan<byte> content);
}
