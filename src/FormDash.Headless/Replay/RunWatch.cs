using FormDash.Engine;
using FormDash.Game;

namespace FormDash.Headless;

/// <summary>A recorded run made ready to watch (<see cref="Prepare"/>): the recording is played once through, headless
/// and in memory, to find the run that ended with the score (and when it began), then played again up to a moment
/// before that run moves off, from where the watcher plays it on frame by frame with the recording's own time steps.
/// It plays in a <see cref="MemoryFolder"/> on the recording's own files, with no window and no network, so nothing
/// reaches the player's files; the frames it plays are the recording's, so it ends as the verification saw it end.</summary>
public sealed class RunWatch : IWatchedRun
{
    /// <summary>Frames of the ready panel shown before the run moves off, at most.</summary>
    public const int LeadFrames = 60;

    /// <summary>Frames shown after the run's loss: the crash and the lose panel.</summary>
    public const int TailFrames = 150;

    /// <summary>The most frames one <see cref="Advance"/> plays, so a stalled window does not make one frame of the
    /// host's play a long stretch of the recording; what is owed beyond it is let go.</summary>
    public const int MostFramesAtOnce = 48;

    /// <summary>Frames between looks at the cancellation while a recording is made ready.</summary>
    private const int CheckEvery = 256;

    private readonly ReplayFile _file;
    private readonly FrameFeed _feed;
    private readonly long _from;
    private long _stop;
    private int _peek;
    private double _owed;
    private Scene? _seen;
    private MainGameScript? _game;

    private RunWatch(ReplayFile file, Runtime runtime, FrameFeed feed, MemoryFolder folder, ReplayedRun run, long from)
    {
        _file = file;
        Runtime = runtime;
        _feed = feed;
        Folder = folder;
        Watched = run;
        Score = run.Score;
        _from = from;
        _stop = Math.Min(file.Frames, run.EndFrame + TailFrames);
    }

    public Runtime Runtime { get; }

    /// <summary>The files the replay keeps in memory.</summary>
    public MemoryFolder Folder { get; }

    /// <summary>The run watched, as the first pass saw it.</summary>
    public ReplayedRun Watched { get; }

    public long Score { get; }

    /// <summary>Frames of the recording played so far.</summary>
    public long Frame => (long)Runtime.Time.FrameCount;

    /// <summary>The frame the watch began at (a moment before the run moves off).</summary>
    public long FirstFrame => _from;

    /// <summary>The frame the watch ends at.</summary>
    public long LastFrame => _stop;

    public long Points
    {
        get
        {
            if (Runtime.ActiveScene != _seen)
            {
                _seen = Runtime.ActiveScene;
                _game = _seen?.FindComponent<MainGameScript>();
            }
            return _game is { IsDataLoaded: true } g ? (long)g.sl.Get(g.Points_count) : 0;
        }
    }

    public double Progress => _stop <= _from ? 1 : (double)(Frame - _from) / (_stop - _from);

    public bool Ended => Frame >= _stop;

    public void Advance(double seconds)
    {
        _owed += seconds;
        var played = 0;
        while (Frame < _stop && played < MostFramesAtOnce)
        {
            var step = _file.StepAt(Frame, ref _peek);
            if (_owed < step) return;
            _owed -= step;
            PlayOn();
            played++;
        }
        if (played == MostFramesAtOnce) _owed = 0;
    }

    /// <summary>Plays a frame; once the run has ended, the watch ends where the next one begins (a restart, the menu).</summary>
    private void PlayOn()
    {
        PlayFrame(Runtime, _feed);
        if (Frame <= Watched.EndFrame) return;
        var scene = Runtime.ActiveScene;
        if (scene != _seen) _stop = Frame;
        else if (_game is { IsStartRestarting: true }) _stop = Frame;
    }

    /// <summary>Plays the rest of the watch at once (for the tests: a watch played to its end at any pace ends alike).</summary>
    public void PlayToEnd()
    {
        _ = Points;
        while (Frame < _stop) PlayOn();
    }

    /// <summary>Plays every frame the recording has left, past the watched run (a check that the watch plays what was
    /// recorded: it then ends as the recording says, <see cref="Result"/>).</summary>
    public void PlayRecordingToEnd()
    {
        while (Frame < _file.Frames) PlayFrame(Runtime, _feed);
        _stop = Frame;
    }

    /// <summary>What the replay in memory has come to, as a recording's end line says it.</summary>
    public ReplayResult Result() =>
        new(Runtime.Time.FrameCount, Runtime.Metrics.Count("gatesPassed"), Runtime.Metrics.Count("runsLost"), Runtime.Metrics.Count("saves"),
            SaveValues.Of(Folder.Bytes(SaveLoad.FileName)).Digest);

    /// <summary>The recording's own end line.</summary>
    public ReplayResult Recorded => _file.Result;

    public void Dispose()
    {
        _seen = null;
        _game = null;
    }

    /// <summary>Makes the run of <paramref name="recording"/> that ended with <paramref name="score"/> ready to watch (see
    /// <see cref="IWatchMaker.Prepare"/>); throws <see cref="WatchException"/> when it cannot be.</summary>
    public static RunWatch Prepare(byte[] recording, long? score, bool daily, CancellationToken cancel = default)
    {
        var file = ReplayFile.Parse(recording, out var error) ?? throw new WatchException(WatchProblem.Broken, "the recording " + error);
        if (ReplayFormat.OptionsProblem(file) is { } refused) throw new WatchException(WatchProblem.Broken, refused);
        var options = HostOptions.Parse(file.Arguments, out error);
        if (options is null || options.DemoScene) throw new WatchException(WatchProblem.Broken, $"the recording's options are refused: {error ?? "the demonstration scene"}");

        // The first pass finds the run and when it began.
        var (scan, scanFeed, _) = Make(file, options);
        var scores = new RunScores(scan);
        scan.Start(options.Scene ?? 0);
        ReplayedRun? target = null;
        for (long frame = 0; frame < file.Frames && target is null; frame++)
        {
            if (frame % CheckEvery == 0) cancel.ThrowIfCancellationRequested();
            PlayFrame(scan, scanFeed);
            scores.AfterFrame();
            if (score is long wanted) target = scores.Runs.FirstOrDefault(r => r.Score == wanted && (!daily || r.Day is not null));
        }
        scores.End();
        if (score is null)
            target = scores.Runs.Where(r => !daily || r.Day is not null).OrderByDescending(r => r.Score).ThenBy(r => r.StartFrame).FirstOrDefault();
        else target ??= scores.Runs.FirstOrDefault(r => r.Score == score && (!daily || r.Day is not null));
        if (target is null)
            throw new WatchException(WatchProblem.Broken, score is long s ? $"no run in the recording ended with {s}" : "the recording holds no run");

        // The second pass plays up to a moment before the run moves off.
        var from = Math.Max(0, Math.Max(target.ReadyFrame, target.StartFrame - LeadFrames));
        var (runtime, feed, folder) = Make(file, options);
        runtime.Start(options.Scene ?? 0);
        for (long frame = 0; frame < from; frame++)
        {
            if (frame % CheckEvery == 0) cancel.ThrowIfCancellationRequested();
            PlayFrame(runtime, feed);
        }
        var watch = new RunWatch(file, runtime, feed, folder, target, from);
        _ = watch.Points;
        return watch;
    }

    /// <summary>A runtime for the recording, not started yet (so a watcher can join its first scene).</summary>
    private static (Runtime Runtime, FrameFeed Feed, MemoryFolder Folder) Make(ReplayFile file, HostOptions options)
    {
        var folder = new MemoryFolder(file.Files);
        var runtime = ReplayRuntime.Make(options, folder, new Log());
        if (!runtime.Scenes.IsRegistered(options.Scene ?? 0)) throw new WatchException(WatchProblem.Broken, $"the recording starts in scene {options.Scene}, which the game has not");
        return (runtime, new FrameFeed(replay: file), folder);
    }

    private static void PlayFrame(Runtime runtime, FrameFeed feed)
    {
        feed.BeforeFrame(runtime);
        runtime.Frame(feed.Step(runtime, HeadlessLoop.FrameTime));
    }
}
