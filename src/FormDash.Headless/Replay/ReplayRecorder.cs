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
    private readonly StreamWriter _writer;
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
        bool playedByBot = false) =>
        Open(path, null, gameArguments, seed, dataFolder, out error, playedByBot);

    /// <summary>A recorder that keeps the recording in memory, for <see cref="Snapshot"/>s while the session goes
    /// (and <see cref="SaveTo"/> at its end).</summary>
    public static ReplayRecorder? OpenInMemory(IReadOnlyList<string> gameArguments, int seed, string dataFolder, out string? error,
        bool playedByBot = false) =>
        Open("(memory)", new MemoryStream(), gameArguments, seed, dataFolder, out error, playedByBot);

    private static ReplayRecorder? Open(string path, MemoryStream? memory, IReadOnlyList<string> gameArguments, int seed, string dataFolder,
        out string? error, bool playedByBot)
    {
        error = null;
        try
        {
            var writer = memory is null
                ? new StreamWriter(path, append: false, new UTF8Encoding(false)) { NewLine = "\n" }
                : new StreamWriter(memory, new UTF8Encoding(false), leaveOpen: true) { NewLine = "\n" };
            var recorder = new ReplayRecorder(writer) { Path = path, _memory = memory };
            recorder.Line(ReplayFormat.Header);
            foreach (var arg in gameArguments) recorder.Line("arg " + arg);
            recorder.Line("arg --seed");
            recorder.Line("arg " + seed.ToString(CultureInfo.InvariantCulture));
            if (playedByBot) recorder.Line(ReplayFormat.BotLine);
            if (Directory.Exists(dataFolder))
                foreach (var file in Directory.GetFiles(dataFolder).Order(StringComparer.Ordinal))
                {
                    var name = System.IO.Path.GetFileName(file);
                    if (!ReplayFormat.IsKept(name) || name.Contains(' ') || new FileInfo(file).Length > ReplayFormat.MaxFileBytes) continue;
                    if (ReplayFormat.ForRecording(name, File.ReadAllBytes(file)) is { } kept) recorder.Line($"file {name} {Convert.ToBase64String(kept)}");
                }
            return recorder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot write the replay file '{path}': {e.Message}";
            return null;
        }
    }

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
        Line($"{runtime.Time.FrameCount.ToString(CultureInfo.InvariantCulture)} quit");
        Line(ReplayResult.Of(runtime, dataFolder).ToString());
        _writer.Write("check ");
        _writer.Write(Convert.ToHexString(_hash.GetHashAndReset()));
        _writer.Write('\n');
        _writer.Flush();
    }

    /// <summary>The recording so far, complete as if the session had stopped after the last frame that ended: called
    /// between the frames' posted actions and their input (a service's completion), so the frame under way counts
    /// as not run. Null for a recorder that writes to a file.</summary>
    public byte[]? Snapshot(Runtime runtime, string dataFolder)
    {
        if (_memory is null || _finished) return null;
        _writer.Flush();
        var frames = Math.Max(0, (long)runtime.Time.FrameCount - 1);
        var now = ReplayResult.Of(runtime, dataFolder) with { Frames = frames };
        var tail = Encoding.UTF8.GetBytes($"{frames.ToString(CultureInfo.InvariantCulture)} quit\n{now}\n");
        var length = (int)_memory.Length;
        var bytes = new byte[length + tail.Length + 6 + 64 + 1];
        _memory.GetBuffer().AsSpan(0, length).CopyTo(bytes);
        tail.CopyTo(bytes, length);
        var check = SHA256.HashData(bytes.AsSpan(0, length + tail.Length));
        Encoding.ASCII.GetBytes("check " + Convert.ToHexString(check) + "\n", bytes.AsSpan(length + tail.Length));
        return bytes;
    }

    /// <summary>Writes a finished in-memory recording to <paramref name="path"/>.</summary>
    public void SaveTo(string path)
    {
        if (_memory is null) return;
        _writer.Flush();
        using var file = File.Create(path);
        file.Write(_memory.GetBuffer(), 0, (int)_memory.Length);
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
        _chars[length++] = '\n';
        var count = Encoding.UTF8.GetBytes(_chars, 0, length, _bytes, 0);
        _hash.AppendData(_bytes, 0, count);
        _writer.Write(_chars, 0, length);
    }

    private void Line(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text + "\n");
        _hash.AppendData(bytes);
        _writer.Write(text);
        _writer.Write('\n');
    }
}
