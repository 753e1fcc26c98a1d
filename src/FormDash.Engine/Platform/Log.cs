namespace FormDash.Engine;

/// <summary>A log that keeps its recent lines in memory and passes each line to an optional sink, with whether it is a
/// warning (warnings and exceptions) or a plain line.</summary>
public sealed class Log : ILog
{
    private const int Kept = 2000;
    private readonly Queue<string> _lines = new();
    private readonly Action<string, bool>? _sink;

    public Log(Action<string>? sink = null) => _sink = sink is null ? null : (line, _) => sink(line);

    /// <summary>A log whose sink is told, for each line, whether it is a warning.</summary>
    public Log(Action<string, bool> sink) => _sink = sink;

    /// <summary>A log that writes every line to standard error.</summary>
    public static Log Console() => new(line => System.Console.Error.WriteLine(line));

    public int ExceptionCount { get; private set; }

    public int WarningCount { get; private set; }

    public IReadOnlyCollection<string> Lines => _lines;

    public void Write(string line) => Add(line, warning: false);

    public void Warning(string line)
    {
        WarningCount++;
        Add(line, warning: true);
    }

    public void Exception(Exception exception, string context)
    {
        ExceptionCount++;
        Warning($"Exception in {context}: {exception}");
    }

    private void Add(string line, bool warning)
    {
        if (_lines.Count == Kept) _lines.Dequeue();
        _lines.Enqueue(line);
        _sink?.Invoke(line, warning);
    }
}
