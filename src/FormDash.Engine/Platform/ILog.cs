namespace FormDash.Engine;

/// <summary>The plain-text log. Every line names where it comes from (a short lower-case word such as
/// <see cref="LogSource.Engine"/>, or one of the game's and the host's own), so a reader can tell the lines apart;
/// the line's own text is kept as it is given.</summary>
public interface ILog
{
    void Write(string source, string line);

    /// <summary>A line about something that went wrong or was refused (a missing file, an unknown name); a host shows
    /// these to the user as well.</summary>
    void Warning(string source, string line) => Write(source, line);

    /// <summary>Logs an exception with its stack and counts it.</summary>
    void Exception(string source, Exception exception, string context);

    int ExceptionCount { get; }
}
