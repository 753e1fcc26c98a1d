namespace FormDash.Engine;

/// <summary>A log that keeps the texts of its recent lines in memory (without their sources) and passes each line to
/// an optional sink.</summary>
public sealed class Log : ILog
{
    private const int Kept = 2000;
    private readonly Queue<string> _lines = new();
    private readonly LogSink? _sink;

    public Log(LogSink? sink = null) => _sink = sink;

    public int ExceptionCount { get; private set; }

    public int WarningCount { get; private set; }

    public IReadOnlyCollection<string> Lines => _lines;

    public void Write(string source, string line) => Add(source, line, warning: false);

    public void Warning(string source, string line)
    {
        WarningCount++;
        Add(source, line, warning: true);
    }

    public void Exception(string source, Exception exception, string context)
    {
        ExceptionCount++;
        Warning(source, $"Exception in {context}: {exception}");
    }

    private void Add(string source, string line, bool warning)
    {
        if (_lines.Count == Kept) _lines.Dequeue();
        _lines.Enqueue(line);
        _sink?.Invoke(source, line, warning);
    }
}
