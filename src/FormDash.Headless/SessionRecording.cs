using System.Diagnostics;
using FormDash.Engine;
using FormDash.Game;

namespace FormDash.Headless;

/// <summary>The host's recording of play against an online board, in sessions (see the developers' guide, "The
/// board's protocol"). A session begins at the launch, on a ticket of the board when one is at hand, and a new one
/// at a switch of scenes into the menu (or at any switch while the session has no ticket yet); there the runtime
/// starts over with the new ticket's seed, so each session replays on its own. A finished session that holds a
/// ticket is made whole (its header, its end, its check) and handed to the board's service off the frame's thread;
/// one without a ticket cannot be proven, and is let go. At the switch the frame reads only the data folder's files,
/// whose bytes end the one session and begin the next.
/// <para>A run of the day is a session of its own, with or without a board: one begins at the switch into it and
/// another at the switch out of it, and its recording names its day (<c>--daily=DAY</c>, the day the session began in
/// the board's clock), so it replays on its own on any day. The recording of the session that holds the day's best
/// run on this device is kept beside the save (<see cref="DailyPlay.BestRecordingFile"/>), for the player to watch. Without a
/// board, nothing else is recorded.</para></summary>
public sealed class SessionRecording : IDisposable
{
    /// <summary>Game hours after which a session is given up (the board takes at most a few): the recording is let go
    /// and no more is kept until the next switch of scenes begins a new session.</summary>
    public const double MostHours = 2.5;


    private readonly IReadOnlyList<string> _arguments;
    private readonly string _folder;
    private readonly bool _bot, _script, _splits, _toBoard;
    private readonly ReplayRecorder _recorder = ReplayRecorder.ForSessions();
    private readonly List<Task> _finishing = new();
    private readonly ILog _log;
    private Runtime? _runtime;
    private SessionHeader? _header;
    private (long Gates, long Lost, long Saves) _base;
    private bool _givenUp;

    /// <param name="arguments">the game's own options of the command line, without the seed</param>
    /// <param name="splits">false: the launch is one session (an input script counts its frames from the launch)</param>
    /// <param name="toBoard">false: there is no board; only runs of the day are recorded, to be kept on the device</param>
    public SessionRecording(IReadOnlyList<string> arguments, string dataFolder, bool playedByBot, bool playedFromScript, ILog log, bool splits = true,
        bool toBoard = true)
    {
        _splits = splits;
        _toBoard = toBoard;
        _arguments = arguments.Where((a, i) => !IsScene(arguments, i) && !IsDaily(arguments[i])).ToList();
        _folder = dataFolder;
        _bot = playedByBot;
        _script = playedFromScript;
        _log = log;
    }

    /// <summary>The recorder the frame feed writes the frames' lines through.</summary>
    public ReplayRecorder Recorder => _recorder;

    /// <summary>The last session made whole (for <c>--record</c>), or null.</summary>
    public byte[]? Last { get; private set; }

    /// <summary>Sessions begun so far, the first one included.</summary>
    public int Sessions { get; private set; }

    /// <summary>Begins the first session, before <paramref name="runtime"/> starts its first scene: on a ticket when the
    /// board's service has one (the runtime's random source then takes its seed), else on <paramref name="seed"/>.</summary>
    public void Begin(Runtime runtime, int seed, int scene)
    {
        _runtime = runtime;
        var start = Board?.StartSession();
        if (start is not null)
        {
            seed = start.Ticket.Seed;
            ((RandomSource)runtime.Random).Reseed(seed);
        }
        Open(start, seed, scene, SessionHeader.ReadFiles(_folder), DayOf(start, scene));
        _recorder.Attach(runtime);
        if (_splits) runtime.SessionSwitch = Switch;
    }

    private IBoardSessions? Board => _runtime?.GameService as IBoardSessions;

    /// <summary>Asked at every switch of scenes: a new session, and its seed, or null to go on.</summary>
    private int? Switch(int from, int to)
    {
        var runtime = _runtime!;
        var header = _header!;
        if (!_givenUp && (GameHours() > MostHours || _recorder.Overflowed))
        {
            _givenUp = true;
            _log.Warning(HostLogSource.Replay, $"The session has gone on for more than {MostHours} h of play, more than the board takes; it is let go, and the next one begins at the next switch into the menu.");
        }
        // A run of the day is a session of its own: one begins at the switch into it and at the switch out of it.
        var dailyIn = to == GameScene.Index && DailyPlay.Of(runtime).Requested;
        var dailyOut = header.Daily is not null;
        var due = dailyIn || dailyOut || (_toBoard && ((to == 0 && from != 0) || header.Ticket is null || _givenUp));
        if (!due) return null;
        var start = Board?.StartSession();
        // Without a ticket a session goes on (it is sent at the next switch into the menu that finds one), unless it
        // has been given up: then whatever comes next is unbound.
        if (start is null && !_givenUp && !dailyIn && !dailyOut) return null;
        var files = SessionHeader.ReadFiles(_folder);
        End(files);
        var seed = start?.Ticket.Seed ?? Environment.TickCount;
        Open(start, seed, to, files, DayOf(start, to));
        return seed;
    }

    /// <summary>The game ends: the session going is made whole and handed over; answers once every finished
    /// session has been.</summary>
    public void Finish()
    {
        if (_header is not null) End(SessionHeader.ReadFiles(_folder));
        _header = null;
        Task[] finishing;
        lock (_finishing) finishing = _finishing.ToArray();
        try { Task.WaitAll(finishing, TimeSpan.FromSeconds(30)); }
        catch (AggregateException) { }
    }

    private double GameHours() => _runtime is null ? 0 : _runtime.Time.UnscaledTimeSinceStart / 3600.0;

    /// <summary>The day of the run of the day a session that begins in <paramref name="scene"/> plays, or null when it
    /// plays none: the day the session begins in the board's clock (its ticket's start, else as the game reckons
    /// it), unless the run's day is named already.</summary>
    private DateOnly? DayOf(BoardSessionStart? start, int scene)
    {
        var daily = DailyPlay.Of(_runtime!);
        if (scene != GameScene.Index || !daily.Requested) return null;
        daily.Pin(start is not null ? DailySeed.DayOf(start.StartedMs) : daily.Today);
        return daily.Pinned;
    }

    private void Open(BoardSessionStart? start, int seed, int scene, List<(string Name, byte[] Bytes)> files, DateOnly? day)
    {
        var arguments = scene == 0 ? _arguments : [.. _arguments, "--scene", scene.ToString(System.Globalization.CultureInfo.InvariantCulture)];
        if (day is { } d) arguments = [.. arguments, "--daily=" + DailySeed.Text(d)];
        _header = new SessionHeader(arguments, seed, start?.Ticket.Text, start?.StartedMs, _bot, _script, files) { Daily = day };
        // Without a board only the runs of the day are kept.
        _recorder.Paused = !_toBoard && day is null;
        var metrics = _runtime!.Metrics;
        _base = (metrics.Count("gatesPassed"), metrics.Count("runsLost"), metrics.Count("saves"));
        _givenUp = false;
        Sessions++;
    }

    /// <summary>Ends the session going with the data folder's <paramref name="files"/> as they are at its end.</summary>
    private void End(List<(string Name, byte[] Bytes)> files)
    {
        var runtime = _runtime!;
        var header = _header!;
        var frames = _recorder.TakeSession();
        var toBoard = _toBoard && header.Ticket is not null && !_givenUp;
        if (!toBoard && (header.Daily is null || _givenUp)) return;
        var metrics = runtime.Metrics;
        var frameCount = (long)runtime.Time.FrameCount;
        var counts = (Gates: metrics.Count("gatesPassed") - _base.Gates, Lost: metrics.Count("runsLost") - _base.Lost, Saves: metrics.Count("saves") - _base.Saves);
        var endSave = files.FirstOrDefault(f => f.Name == SaveLoad.FileName).Bytes;
        var board = Board;
        var task = Task.Run(() =>
        {
            var clock = Stopwatch.StartNew();
            var before = SaveValues.Of(header.Save);
            var after = SaveValues.Of(endSave);
            // A session that changed nothing of the save and ran no run proves nothing new: the next one starts
            // from the same save, so the chain holds without it.
            if (before.Fingerprint == after.Fingerprint && counts.Gates == 0 && counts.Lost == 0) return;
            var result = new ReplayResult(frameCount, counts.Gates, counts.Lost, counts.Saves, after.Digest);
            var bytes = header.Compose(frames, frameCount, result);
            Last = bytes;
            if (header.Daily is { } day) KeepDailyBest(day, header.Files, files, bytes);
            if (!toBoard) return;
            // A session of the run of the day claims no score: its best run of the day counts on the day's board (and,
            // as any session's best run, on the all-time one). Only the day it was played on is that day's.
            long? claim = header.Daily is null && after.Record > before.Record && float.IsFinite(after.Record) ? (long)MathF.Truncate(after.Record) : null;
            var daily = header.Daily is { } d && header.StartedMs is long started && DailySeed.DayOf(started) == d ? d : (DateOnly?)null;
            board?.SessionEnded(bytes, claim, daily);
            runtime.Post(() => runtime.Log.Write(HostLogSource.Replay,
                $"A session of {frameCount} frames was made whole for the board ({bytes.Length / 1024} KB{(claim is long c ? $", the record {c}" : "")}) in {clock.Elapsed.TotalMilliseconds:0} ms."));
        });
        lock (_finishing)
        {
            _finishing.RemoveAll(t => t.IsCompleted);
            _finishing.Add(task);
        }
    }

    /// <summary>Keeps <paramref name="bytes"/>, the recording of a session of the run of <paramref name="day"/>, as
    /// the device's best of the day when it raised the best the streak file keeps for that day (from
    /// <paramref name="start"/>'s files to <paramref name="end"/>'s). Any thread; a file that cannot be written is logged.</summary>
    private void KeepDailyBest(DateOnly day, IReadOnlyList<(string Name, byte[] Bytes)> start, IReadOnlyList<(string Name, byte[] Bytes)> end, byte[] bytes)
    {
        static long? Best(IReadOnlyList<(string Name, byte[] Bytes)> files, DateOnly day) =>
            files.FirstOrDefault(f => f.Name == DailyStreak.FileName).Bytes is { } b
                ? DailyStreak.Parse(System.Text.Encoding.UTF8.GetString(b), out _)?.BestOf(day)
                : null;
        var after = Best(end, day);
        if (after is not long best || (Best(start, day) is long old && best <= old)) return;
        var path = Path.Combine(_folder, DailyPlay.BestRecordingFile);
        try
        {
            File.WriteAllBytes(path + ".part", bytes);
            File.Move(path + ".part", path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _runtime?.Post(() => _log.Warning(HostLogSource.Replay, $"The recording of the best run of the day could not be kept: {e.Message}"));
        }
    }

    private static bool IsDaily(string arg) => arg == "--daily" || arg.StartsWith("--daily=", StringComparison.Ordinal);

    private static bool IsScene(IReadOnlyList<string> args, int i) =>
        args[i] == "--scene" || args[i].StartsWith("--scene=", StringComparison.Ordinal) || (i > 0 && args[i - 1] == "--scene");

    public void Dispose() => _recorder.Dispose();
}
