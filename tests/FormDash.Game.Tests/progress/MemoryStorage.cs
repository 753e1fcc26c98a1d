/*
 * Keeps each file as UTF-8 bytes in a dictionary by name, so a test can plant content with Put and
 * check the outcome with Text, neither of which the failure switches touch.
 */
using System.Text;
using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>Storage held in memory, with switches that make its reads or writes fail.</summary>
public sealed class MemoryStorage : IStorage
{
    private readonly Dictionary<string, byte[]> _files = new();

    public string Folder => "/memory/FormDash";

    /// <summary>
    /// Stops Exists and Rename as well as ReadAllText, while Replace, Delete and Names go on
    /// working.
    /// </summary>
    public bool FailReads { get; set; }

    /// <summary>
    /// Counts down by one per refused write: set to 2, two calls of Replace throw and the third
    /// stores.
    /// </summary>
    public int FailingWrites { get; set; }

    /// <summary>
    /// Includes refused writes, as it goes up before the failure check.
    /// </summary>
    public int Replaces { get; private set; }

    public bool Exists(string name) => FailReads ? throw new IOException("The device is not ready.") : _files.ContainsKey(name);

    public string ReadAllText(string name) =>
        FailReads ? throw new IOException("The device is not ready.") : Encoding.UTF8.GetString(_files[name]);

    public void Replace(string name, ReadOnlySpan<byte> content)
    {
        Replaces++;
        if (FailingWrites > 0)
        {
            FailingWrites--;
            throw new IOException("The device is full.");
        }
        _files[name] = content.ToArray();
    }

    public void Rename(string name, string newName)
    {
        if (FailReads) throw new IOException("The device is not ready.");
        if (!_files.Remove(name, out var bytes)) throw new FileNotFoundException(name);
        if (!_files.TryAdd(newName, bytes)) throw new IOException($"{newName} exists");
    }

    public void Delete(string name) => _files.Remove(name);

    /// <summary>
    /// The list is a snapshot, so a caller can delete files while walking through it.
    /// </summary>
    public IReadOnlyList<string> Names(string prefix) => _files.Keys.Where(n => n.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    public string Text(string name = SaveLoad.FileName) => Encoding.UTF8.GetString(_files[name]);

    public void Put(string text, string name = SaveLoad.FileName) => _files[name] = Encoding.UTF8.GetBytes(text);
}
