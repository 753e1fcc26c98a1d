using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>The packaged assets beside the tests with some addresses answered by texts held in memory instead, or missing.</summary>
public sealed class OverlaidFiles : IPackagedFiles
{
    private readonly PackagedFiles _packaged = new();

    public Dictionary<string, string> Texts { get; } = new();

    /// <summary>Addresses read as missing files.</summary>
    public HashSet<string> Missing { get; } = new();

    public PackagedFileRead Read(string address)
    {
        if (Missing.Contains(address))
        {
            var missing = new PackagedFileRead(address);
            missing.Fail("no such packaged file");
            return missing;
        }
        if (!Texts.TryGetValue(address, out var text)) return _packaged.Read(address);
        var read = new PackagedFileRead(address);
        read.Complete(text);
        return read;
    }
}
