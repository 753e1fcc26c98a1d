namespace FormDash.Engine.Tests;

/// <summary>One shared list of what the components of a test did, in order.</summary>
internal sealed class Journal
{
    public List<string> Lines { get; } = new();

    public void Add(string line) => Lines.Add(line);

    public int Count(string line) => Lines.Count(l => l == line);
}
