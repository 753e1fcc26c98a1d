namespace FormDash.Engine;

/// <summary>The plain-text log.</summary>
public interface ILog
{
    void Write(string line);

    /// <summary>A line about something that went wrong or was refused (a missing file, an unknown name); a host shows
    /// these to the user as well.</summary>
    void Warning(string line) => Write(line);

    /// <summary>Logs an exception with its stack and counts it.</summary>
    void Exception(Exception exception, string context);

    int ExceptionCount { get; }
}
