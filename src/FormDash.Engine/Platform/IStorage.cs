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

    /// <summary>Replaces the whole file atomically, as <see cref="Replace(string, ReadOnlySpan{byte})"/>; with
    /// <paramref name="keepPrevious"/> the storage keeps the content the file had before, where it can, for
    /// <see cref="ReadPrevious"/>.</summary>
    void Replace(string name, ReadOnlySpan<byte> content, bool keepPrevious) => Replace(name, content);

    /// <summary>Gives the file <paramref name="name"/> the name <paramref name="newName"/> in the same folder; a file
    /// of that name must not exist. Where the storage cannot, it throws <see cref="NotSupportedException"/>.</summary>
    void Rename(string name, string newName) => throw new NotSupportedException("This storage cannot rename its files.");

    /// <summary>Removes the file, when there is one.</summary>
    void Delete(string name) => throw new NotSupportedException("This storage cannot remove its files.");

    /// <summary>The names of the folder's files that begin with <paramref name="prefix"/>, in no particular order.</summary>
    IReadOnlyList<string> Names(string prefix) => [];
}
