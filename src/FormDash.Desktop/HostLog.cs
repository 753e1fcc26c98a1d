using System.Globalization;
using System.Text;
using FormDash.Engine;

namespace FormDash.Desktop;

/// <summary>The host's log: every line goes to <c>log.txt</c> in the data folder (the previous session's file is
/// kept as <c>log.prev.txt</c>), flushed line by line so a crash loses nothing; standard error shows warnings and
/// errors only, or every line when verbose. Each line is led by the local time of day and its source,
/// <c>14:03:27.512 [save] Load</c>, with the line's own text after them as it was logged. Without a writable data
/// folder the log falls back to standard error alone and says why.</summary>
public sealed class HostLog : IDisposable
{
    public const string FileName = "log.txt";
    public const string PreviousFileName = "log.prev.txt";

    private StreamWriter? _file;
    private readonly TextWriter _console;
    private readonly bool _verbose;
    private readonly Func<DateTime> _clock;

    public HostLog(string folder, bool verbose, TextWriter? console = null, Func<DateTime>? clock = null)
    {
        _clock = clock ?? (() => DateTime.Now);
        _console = console ?? Console.Error;
        _verbose = verbose;
        Log = new Log(Add);
        try
        {
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, FileName);
            if (File.Exists(path)) File.Move(path, Path.Combine(folder, PreviousFileName), overwrite: true);
            _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false))
            {
                AutoFlush = true,
            };
            FilePath = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning(HostLogSource.Host, $"Could not open the log file in '{folder}': {e.Message}; the log goes to standard error only.");
        }
    }

    /// <summary>A log writing to <paramref name="file"/> (for checks of a disk that fills while the game runs).</summary>
    internal HostLog(Stream file, bool verbose, TextWriter console)
    {
        _clock = () => DateTime.Now;
        _console = console;
        _verbose = verbose;
        Log = new Log(Add);
        _file = new StreamWriter(file, new UTF8Encoding(false)) { AutoFlush = true };
    }

    public Log Log { get; }

    /// <summary>The log file, or null when it could not be opened.</summary>
    public string? FilePath { get; }

    /// <summary>The line as the file and standard error show it: the time of day to the millisecond, the source in
    /// brackets, the text.</summary>
    public static string Format(DateTime time, string source, string line) =>
        string.Create(CultureInfo.InvariantCulture, $"{time:HH:mm:ss.fff} [{source}] {line}");

    private void Add(string source, string text, bool warning)
    {
        var line = Format(_clock(), source, text);
        if (_file is not null)
        {
            try { _file.WriteLine(line); }
            catch (IOException e)
            {
                // A disk that has filled up: the file is given up, once, and from here on every line goes to
                // standard error, as when the file could not be opened. The line that failed goes there too.
                Close();
                _console.WriteLine(Format(_clock(), HostLogSource.Host, $"The log file cannot be written ({e.Message}); the log goes to standard error only."));
            }
        }
        if (warning || _verbose || _file is null) _console.WriteLine(line);
    }

    /// <summary>Closes the file; the part of it that could not be written (a full disk) is let go rather than
    /// failing the end of the session.</summary>
    private void Close()
    {
        var file = _file;
        _file = null;
        try { file?.Dispose(); }
        catch (IOException) { }
    }

    public void Dispose() => Close();
}
