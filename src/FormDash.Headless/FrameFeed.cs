using FormDash.Engine;

namespace FormDash.Headless;

/// <summary>What the host's loops feed the runtime besides the window's own input: an input script's events, or a
/// replay's events and time steps, before each frame; and the recorder that writes the run down. A replay takes
/// the place of the window's input and clock, so it plays back the same in a window as headless.</summary>
public sealed class FrameFeed
{
    private readonly InputScriptPlayer? _player;
    private readonly ReplayFile? _replay;
    private readonly ReplayRecorder? _recorder;
    private int _stepCursor;

    public FrameFeed(InputScript? script = null, ReplayFile? replay = null, ReplayRecorder? recorder = null)
    {
        _replay = replay;
        _recorder = recorder;
        var input = replay?.Input ?? script;
        if (input is not null) _player = new InputScriptPlayer(input);
        QuitFrame = replay?.Frames ?? script?.QuitFrame;
    }

    /// <summary>Frames the run lasts by the script's quit line or the replay's length, or null.</summary>
    public long? QuitFrame { get; }

    /// <summary>A replay plays: the window's own input and clock are set aside.</summary>
    public bool Replaying => _replay is not null;

    /// <summary>Called before every frame: queues the events due.</summary>
    public void BeforeFrame(Runtime runtime) => _player?.Feed(runtime);

    /// <summary>The time step of the frame about to run: the replay's, or <paramref name="measured"/>; the recorder
    /// writes it down.</summary>
    public float Step(Runtime runtime, float measured)
    {
        var frame = (long)runtime.Time.FrameCount;
        var step = _replay is null ? measured : _replay.StepAt(frame, ref _stepCursor);
        _recorder?.Frame(frame, step);
        return step;
    }

    /// <summary>The frames the run lasts: the options' bound and the script's quit, whichever ends first.</summary>
    public long? FrameBound(HostOptions options) =>
        (options.Frames, QuitFrame) switch
        {
            (long a, long b) => Math.Min(a, b),
            (long a, null) => a,
            (null, long b) => b,
            _ => null,
        };

    /// <summary>After the last frame: ends the recording, and compares a replay's end with the recorded one (the
    /// verdict goes to the log and to standard output, a mismatch as a warning). Answers false when a replay that
    /// ran to its end came out differently.</summary>
    public bool Finish(Runtime runtime, ILog log, string dataFolder)
    {
        _recorder?.Finish(runtime, dataFolder);
        if (_recorder is not null) log.Write(HostLogSource.Replay, $"Recorded {runtime.Time.FrameCount} frames to '{_recorder.Path}'.");
        if (_replay is null) return true;
        var now = ReplayResult.Of(runtime, dataFolder);
        if (now.Frames < _replay.Frames)
        {
            log.Write(HostLogSource.Replay, $"The replay stopped at frame {now.Frames} of {_replay.Frames}; its end is not compared.");
            return true;
        }
        if (now.Differences(_replay.Result) is { } differences)
        {
            log.Warning(HostLogSource.Replay, $"The replay did not match the recording: {differences}.");
            return false;
        }
        var matched = $"The replay matched the recording: {now.Frames} frames, {now.GatesPassed} gates passed, {now.RunsLost} runs lost, {now.Saves} saves, the same save values.";
        log.Write(HostLogSource.Replay, matched);
        Console.WriteLine(matched);
        return true;
    }
}
