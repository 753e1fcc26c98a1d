namespace FormDash.Engine;

/// <summary>The per-app storage folder. Names are plain file names inside the folder.</summary>
public interface IStorage
{
    /// <summary>The folder's full path.</summary>
    string Folder { get; }

    bool Exists(string name);

    string ReadAllText(string name);

    /// <summary>Replaces the whole file atomically: the old content stays whole until the new one is complete.</summary>
    void Replace(string name, ReadOnlySpan<byte> content);
}
