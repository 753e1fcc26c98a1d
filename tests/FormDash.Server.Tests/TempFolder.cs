/*
 * Gives a test a uniquely named folder under the system's temporary path; if deleting it fails
 * with an I/O or access error, it is left behind and the test still passes.
 */
namespace FormDash.Server.Tests;

/// <summary>A folder of the test's own, removed with it.</summary>
public sealed class TempFolder : IDisposable
{
    /// <summary>
    /// Path is already set here, as property initializers run before the constructor's body.
    /// </summary>
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "formdash-board-test-" + Guid.NewGuid().ToString("N")[..12]);

    public string At(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
