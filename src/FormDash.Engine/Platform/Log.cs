namespace FormDash.Engine;

/// <summary>A log that keeps its recent lines in memory and passes each line to an optional sink.</summary>
public sealed class Log : ILog
{
    private const int Kept = 2000;
    private readonly Queue<string> _lines = new();
    private readonly Action<string>? _sink;

    public Log(Action<string>? sink = null) => _sink = sink;

    /// <summary>A log that writes to standard error.</summary>
    public static Log Console() => new(line => System.Console.Error.WriteLine(line));

    public int ExceptionCount { get; private set; }

    public IReadOnlyCollection<string> Lines => _lines;

    public void Write(string line)
    {
        if (_lines.Count == Kept) _lines.Dequeue();
        _lines.Enqueue(line);
        _sink?.Invoke(line);
    }

    public void Exception(Exception exception, string context)
    {
        ExceptionCount++;
        Write($"Exception in {context}: {exception}");
    }
}
