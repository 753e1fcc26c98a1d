using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using FormDash.Engine;

namespace FormDash.Headless;

/// <summary>Writes a replay file while the run goes (see <see cref="ReplayFormat"/>): the header, the data folder's
/// files as they were, then every frame's time step (a line when it changes) and every input event as it reaches
/// the scene, and at the end the frame count, the run's result and a check over it all. Lines are written through
/// reused buffers, so a recorded frame allocates nothing.</summary>
public sealed class ReplayRecorder : IDisposable
{
    private StreamWriter _writer;
    private readonly IncrementalHash _hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
    private readonly char[] _chars = new char[128];
    private readonly byte[] _bytes = new byte[512];
    private readonly Action<InputEvent> _onEvent;
    private Runtime? _runtime;
    private int _lastStepBits;
    private bool _anyStep, _finished;
    private MemoryStream? _memory;

    private ReplayRecorder(StreamWriter writer)
    {
        _writer = writer;
        _onEvent = Event;
    }

    public string Path { get; private init; } = "";

    /// <summary>Opens <paramref name="path"/> and writes the header, the game's options (and whether the autoplay bot
    /// plays) and the data folder's files; null and a reason when the file cannot be written.</summary>
    public static ReplayRecorder? Open(string path, IReadOnlyList<string> gameArguments, int seed, string dataFolder, out string? error,
        bool playedByBot = false, bool playedFromScript = false, string? ticket = null, long? startedMs = null)
    {
        error = null;
        try
        {
            var writer = new StreamWriter(path, append: false, new UTF8Encoding(false)) { NewLine = "\n" };
            var recorder = new ReplayRecorder(writer) { Path = path };
            var header = new SessionHeader(gameArguments, seed, ticket, startedMs, playedByBot, playedFromScript, SessionHeader.ReadFiles(dataFolder));
            foreach (var line in header.Lines()) recorder.Line(line);
            return recorder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot write the replay file '{path}': {e.Message}";
            return null;
        }
    }

    /// <summary>A recorder of sessions in memory: it writes only the frames' lines (time steps and input), and a
    /// session's header and end are put around them when it is finished (<see cref="SessionHeader.Compose"/>).</summary>
    public static ReplayRecorder ForSessions()
    {
        var memory = new MemoryStream();
        return new ReplayRecorder(new StreamWriter(memory, new UTF8Encoding(false), leaveOpen: true) { NewLine = "\n" }) { Path = "(memory)", _memory = memory };
    }

    /// <summary>The frames' lines written since the session began, and a start afresh for the next session (the time
    /// step is written again at its first frame). Only for a recorder of sessions.</summary>
    public MemoryStream TakeSession()
    {
        var memory = _memory ?? throw new InvalidOperationException("only a recorder of sessions keeps its lines in memory");
        _writer.Flush();
        _writer.Dispose();
        var next = new MemoryStream();
        _memory = next;
        _writer = new StreamWriter(next, new UTF8Encoding(false), leaveOpen: true) { NewLine = "\n" };
        _anyStep = false;
        Overflowed = false;
        memory.Position = 0;
        return memory;
    }

    /// <summary>The most bytes of lines a recorder of sessions keeps for one session; past it, it keeps no more until
    /// the next session (<see cref="Overflowed"/>), so a session that goes on for ever cannot take the memory.</summary>
    public const long MostSessionBytes = 32L << 20;

    /// <summary>The session going outgrew <see cref="MostSessionBytes"/>: its lines are no longer kept.</summary>
    public bool Overflowed { get; private set; }

    /// <summary>Bytes of the session's lines so far.</summary>
    public long SessionBytes
    {
        get
        {
            _writer.Flush();
            return _memory?.Length ?? 0;
        }
    }

    /// <summary>While set, nothing is kept (a session that will not be kept); the next session starts afresh.</summary>
    public bool Paused { get; set; }

    /// <summary>Listens to the runtime's input from now on.</summary>
    public void Attach(Runtime runtime)
    {
        _runtime = runtime;
        runtime.Input.Dispatched += _onEvent;
    }

    /// <summary>Called before each frame with its time step.</summary>
    public void Frame(long frame, float step)
    {
        var bits = BitConverter.SingleToInt32Bits(step);
        if (_anyStep && bits == _lastStepBits) return;
        _anyStep = true;
        _lastStepBits = bits;
        var n = 0;
        Append(frame, ref n);
        Append(" dt ", ref n);
        Append(step, ref n);
        Line(n);
    }

    private void Event(InputEvent e)
    {
        // The event reaches the scene during the frame the runtime is running: the frames before it were run.
        var frame = (long)_runtime!.Time.FrameCount - 1;
        var n = 0;
        Append(frame, ref n);
        switch (e.Kind)
        {
            case InputKind.Key:
                Append(" key ", ref n);
                Append(KeyNames[(int)e.Key], ref n);
                Line(n);
                return;
            case InputKind.Down: Append(" down ", ref n); break;
            case InputKind.Up: Append(" up ", ref n); break;
            case InputKind.Move: Append(" move ", ref n); break;
            case InputKind.Scroll: Append(" scroll ", ref n); break;
            default:
                Line(InputScript.Format(frame, e));
                return;
        }
        Append(e.Point.X, ref n);
        Append(" ", ref n);
        Append(e.Point.Y, ref n);
        if (e.Kind == InputKind.Scroll)
        {
            Append(" ", ref n);
            Append(e.Amount, ref n);
        }
        Line(n);
    }

    private static readonly string[] KeyNames = Enum.GetNames<Key>();

    /// <summary>Ends the file: the frames run, the run's result and the check. Safe to call more than once.</summary>
    public void Finish(Runtime runtime, string dataFolder)
    {
        if (_finished) return;
        _finished = true;
        runtime.Input.Dispatched -= _onEvent;
        // A recorder of sessions ends each session itself (SessionRecording).
        if (_memory is not null) return;
        Line($"{runtime.Time.FrameCount.ToString(CultureInfo.InvariantCulture)} quit");
        Line(ReplayResult.Of(runtime, dataFolder).ToString());
        _writer.Write("check ");
        _writer.Write(Convert.ToHexString(_hash.GetHashAndReset()));
        _writer.Write('\n');
        _writer.Flush();
    }

    /// <summary>For a recorder of sessions: true once the session's lines outgrew <see cref="MostSessionBytes"/>.</summary>
    private bool Overflowing()
    {
        if (Paused) return true;
        if (_memory is null) return false;
        if (!Overflowed && _memory.Length > MostSessionBytes)
        {
            Overflowed = true;
            _memory.SetLength(0);
        }
        return Overflowed;
    }

    public void Dispose()
    {
        _writer.Dispose();
        _hash.Dispose();
    }

    private void Append(string text, ref int n)
    {
        text.CopyTo(_chars.AsSpan(n));
        n += text.Length;
    }

    private void Append(long value, ref int n)
    {
        value.TryFormat(_chars.AsSpan(n), out var written, default, CultureInfo.InvariantCulture);
        n += written;
    }

    private void Append(float value, ref int n)
    {
        value.TryFormat(_chars.AsSpan(n), out var written, "R", CultureInfo.InvariantCulture);
        n += written;
    }

    private void Line(int length)
    {
        if (Overflowing()) return;
        _chars[length++] = '\n';
        var count = Encoding.UTF8.GetBytes(_chars, 0, length, _bytes, 0);
        _hash.AppendData(_bytes, 0, count);
        _writer.Write(_chars, 0, length);
    }

    private void Line(string text)
    {
        if (Overflowing()) return;
        var bytes = Encoding.UTF8.GetBytes(text + "\n");
        _hash.AppendData(bytes);
        _writer.Write(text);
        _writer.Write('\n');
    }
}
