namespace FormDash.Engine;

/// <summary>A started read of a packaged file. <see cref="IsDone"/> turns true when the read completes,
/// successfully (<see cref="Text"/> set) or not (<see cref="Error"/> set).</summary>
public sealed class PackagedFileRead
{
    public PackagedFileRead(string address) => Address = address;

    public string Address { get; }
    public bool IsDone { get; private set; }
    public string? Text { get; private set; }
    public string? Error { get; private set; }
    public bool Succeeded => IsDone && Error is null;

    public void Complete(string text) { Text = text; IsDone = true; }

    public void Fail(string error) { Error = error; IsDone = true; }
}
