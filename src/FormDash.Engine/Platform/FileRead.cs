namespace FormDash.Engine;

/// <summary>Reads a file a user named on the command line, turning the usual ways a read fails (missing, a folder, no
/// permission, a bad name) into a reason to show instead of an exception.</summary>
public static class FileRead
{
    /// <summary>What <paramref name="read"/> gives for <paramref name="path"/>, or null and the system's
    /// <paramref name="reason"/> when the file cannot be read.</summary>
    public static T? Try<T>(string path, Func<string, T> read, out string? reason) where T : class
    {
        try
        {
            reason = null;
            return read(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            reason = e.Message;
            return null;
        }
    }
}
