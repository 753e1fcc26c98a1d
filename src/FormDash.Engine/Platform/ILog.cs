namespace FormDash.Engine;

/// <summary>The plain-text log.</summary>
public interface ILog
{
    void Write(string line);

    /// <summary>Logs an exception with its stack and counts it.</summary>
    void Exception(Exception exception, string context);

    int ExceptionCount { get; }
}
