using FormDash.Engine;
using FormDash.Game;

namespace FormDash.Desktop;

/// <summary>The host's entry point: command line, runtime and services, the game's scenes (or the demonstration
/// scene), then the headless loop or the window. Exit codes: 0 a normal stop, 1 a failure, 2 a bad command line, 3
/// another copy of the game runs on the data folder.</summary>
public static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;
    public const int ExitAlreadyRunning = 3;

    public static int Main(string[] args)
    {
        WindowsConsole.AttachToParent();
        string? replayFolder = null;
        try
        {
            return Run(args, ref replayFolder);
        }
        finally
        {
            // The fresh data folder a replay made for itself goes when the replay ends, matched or not; a folder the
            // command line named is left as the replay left it.
            if (replayFolder is not null) RemoveReplayFolder(replayFolder);
        }
    }

    private static int Run(string[] args, ref string? replayFolder)
    {
        var options = HostOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"FormDash: {error}");
            Console.Error.WriteLine(HostOptions.Usage);
            return ExitUsage;
        }
        if (options.Help)
        {
            Console.WriteLine(HostOptions.Usage);
            return ExitOk;
        }
        if (options.Version)
        {
            Console.WriteLine(AppVersion.Title);
            return ExitOk;
        }

        if (options.Replay is null && options.DailyDay is { } asked && asked != DailySeed.DayOf(DateTimeOffset.UtcNow))
        {
            Console.Error.WriteLine($"FormDash: --daily={DailySeed.Text(asked)} names a day that is not today; a recording names its day, and --daily alone plays today's run");
            return ExitUsage;
        }
        if (options.Replay is null && options.Record is not null && options.Daily && options.DailyDay is null
            && GameSetup.OnlineBoard(options.GameService, new FileStorage(DataFolder(options))) is null)
        {
            // A recording of the whole launch names the day it plays, so it plays back alike on any day.
            args = [.. args.Select(a => a == "--daily" ? "--daily=" + DailySeed.Text(DailySeed.DayOf(DateTimeOffset.UtcNow)) : a)];
            options = HostOptions.Parse(args, out error)!;
        }

        ReplayFile? replay = null;
        if (options.Replay is { } replayFile)
        {
            replay = ReplayFile.Load(replayFile, out error);
            var named = options.DataDir is not null;
            options = replay is null ? null : ReplayOptions(args, replay, replayFile, out error);
            if (!named && options?.DataDir is { } made) replayFolder = made;
            if (options is null)
            {
                Console.Error.WriteLine($"FormDash: {error}");
                return ExitUsage;
            }
        }

        InputScript? script = null;
        if (options.Input is { } inputFile)
        {
            script = InputScript.Load(inputFile, out error);
            if (script is null)
            {
                Console.Error.WriteLine($"FormDash: the input script '{inputFile}': {error}");
                return ExitUsage;
            }
        }

        if (options.DataDir is null && AppDataFolder.Of(SystemFolders.Current) is null)
        {
            Console.Error.WriteLine("FormDash: no folder for the saves is known on this system (HOME is not set); name one with --data-dir DIR.");
            return ExitFailure;
        }

        if (!options.Headless && DisplayCheck.Problem() is { } problem)
        {
            Console.Error.WriteLine(DisplayCheck.Message(problem, args));
            return ExitFailure;
        }

        // One game per data folder: a second copy leaves the save and the log to the copy that holds the folder.
        using var folderLock = DataFolderLock.Take(DataFolder(options), out var lockProblem);
        if (folderLock is null && lockProblem is null) return AlreadyRunning(options, DataFolder(options));

        // In a window the game's code is compiled in the background while the first scene is built and shown, so no
        // frame waits for it; headless, nothing is shown and the run needs every core it can get.
        if (!options.Headless && Warmup.IsUseful) Warmup.Start();
        using var hostLog = new HostLog(DataFolder(options), options.Verbose);
        var log = hostLog.Log;
        if (lockProblem is not null)
            log.Warning(HostLogSource.Host, $"The data folder cannot hold the lock that keeps a second copy of the game off it ({lockProblem}).");
        // The lines give the time of day only: the first one says which build wrote the log, on which day, and
        // how the game was started.
        log.Write(HostLogSource.Host, string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{AppVersion.Heading} started on {DateTime.Now:yyyy-MM-dd}{(args.Length == 0 ? "" : " with " + string.Join(' ', args))}"));

        // A run always has a seed, drawn from the clock when none is given, so a recording can name it.
        var seed = options.Seed ?? Environment.TickCount;
        ReplayRecorder? recorder = null;
        SessionRecording? session = null;
        var online = GameSetup.OnlineBoard(options.GameService, new FileStorage(DataFolder(options))) is not null;
        if (replay is null && online)
        {
            // Playing against an online board: play is recorded in memory in sessions, each sent when it ends (the
            // last one also written out at the end when --record asks for it). An input script plays one session.
            session = new SessionRecording(ReplayFormat.GameArguments(args), DataFolder(options), options.Autoplay, playedFromScript: script is not null, log,
                splits: script is null);
            recorder = session.Recorder;
        }
        else if (replay is null && options.Record is null && script is null)
        {
            // Without a board only the runs of the day are recorded, in sessions of their own, so that the device keeps
            // the recording of its best run of the day to watch.
            session = new SessionRecording(ReplayFormat.GameArguments(args), DataFolder(options), options.Autoplay, playedFromScript: false, log, toBoard: false);
            recorder = session.Recorder;
        }
        else if (options.Record is { } recordFile)
        {
            recorder = ReplayRecorder.Open(recordFile, ReplayFormat.GameArguments(args), seed, DataFolder(options), out error, options.Autoplay,
                playedFromScript: script is not null);
            if (recorder is null)
            {
                Console.Error.WriteLine($"FormDash: {error}");
                return ExitUsage;
            }
        }

        Runtime? runtime = null;
        FrameFeed? feed = null;
        try
        {
            runtime = CreateRuntime(options, log, seed);
            // Runs chosen on a board are watched through the game's own replay.
            DailyPlay.Of(runtime).Watcher = new RunWatchMaker();
            // The comfort settings are in force from the first scene on.
            ComfortFile.Keep(runtime, log);
            var first = FirstScene(runtime, options, log, out error, seed, replay is not null);
            if (first is null)
            {
                Console.Error.WriteLine($"FormDash: {error}");
                Console.Error.WriteLine(HostOptions.Usage);
                return ExitUsage;
            }
            feed = new FrameFeed(script, replay, recorder);
            if (session is not null) session.Begin(runtime, seed, first.Value);
            else recorder?.Attach(runtime);
            runtime.Start(first.Value);

            var stats = new RunStats();
            using var signals = new CloseSignals();
            var completed = options.Headless
                ? HeadlessLoop.Run(runtime, options, stats, log, feed, signals)
                : WindowHost.Run(runtime, options, stats, log, feed, signals);
            completed &= feed.Finish(runtime, log, DataFolder(options));
            session?.Finish();
            if (session?.Last is { } last && options.Record is { } keep) File.WriteAllBytes(keep, last);
            if (options.Stats is { } statsFile && !WriteStats(stats, statsFile, runtime, options, log)) completed = false;
            return completed ? ExitOk : ExitFailure;
        }
        catch (Exception e)
        {
            log.Exception(HostLogSource.Host, e, "the host");
            // The recording of a run that failed is kept whole: it is what shows the failure again.
            if (runtime is not null) feed?.Finish(runtime, log, DataFolder(options));
            return ExitFailure;
        }
        finally
        {
            (runtime?.GameService as IDisposable)?.Dispose();
            recorder?.Dispose();
        }
    }

    /// <summary>The options of a replay: the recorded run's own options, then the command line's (which may only
    /// choose how to play it back: window or headless, data folder, stats, screenshot, a shorter bound). The data
    /// folder is a fresh one unless the command line names an empty one, and it gets the files the recording began
    /// with. Null and a reason when that cannot be.</summary>
    public static HostOptions? ReplayOptions(IReadOnlyList<string> args, ReplayFile replay, string path, out string? error)
    {
        var own = ReplayFormat.GameArguments(args);
        if (own.Count > 0)
        {
            error = $"{own[0]} comes from the replay file; --replay takes only options of how to play it back";
            return null;
        }
        var rest = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i].StartsWith("--replay=", StringComparison.Ordinal)) continue;
            if (args[i] == "--replay") { i++; continue; }
            rest.Add(args[i]);
        }
        var options = HostOptions.Parse([.. replay.Arguments, .. rest], out error);
        if (options is null)
        {
            error = $"the replay's options are refused: {error}";
            return null;
        }
        var folder = options.DataDir;
        if (folder is null)
        {
            folder = Path.Combine(Path.GetTempPath(), "formdash-replay-" + Guid.NewGuid().ToString("N")[..12]);
            rest.Insert(0, folder);
            rest.Insert(0, "--data-dir");
            options = HostOptions.Parse([.. replay.Arguments, .. rest], out error)!;
        }
        try
        {
            if (Directory.Exists(folder) && Directory.EnumerateFileSystemEntries(folder).Any())
            {
                error = $"the replay needs an empty data folder, and '{folder}' holds files (leave out --data-dir for a fresh one)";
                return null;
            }
            Directory.CreateDirectory(folder);
            foreach (var (name, bytes) in replay.Files) File.WriteAllBytes(Path.Combine(folder, name), bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"the replay's data folder '{folder}' cannot be made: {e.Message}";
            return null;
        }
        Console.WriteLine($"Replaying '{path}' in the data folder '{folder}'.");
        error = null;
        return options;
    }

    /// <summary>Another copy holds the data folder: says so on standard error and, with a window, in a window of its
    /// own in the device's language, and answers the exit code. Nothing in the folder is touched.</summary>
    private static int AlreadyRunning(HostOptions options, string folder)
    {
        Console.Error.WriteLine($"FormDash: another copy of the game is running on the data folder '{folder}', which is left to it. " +
            "Close that copy first, or start this one with another --data-dir.");
        if (!options.Headless)
        {
            var texts = Languages.OfDevice(new PackagedFiles(), new DeviceLanguage());
            AlreadyRunningNotice.Show(texts.Fill(texts.Already_running_text, folder), texts.Already_running_close_hint, WindowIcon.Folder);
        }
        return ExitAlreadyRunning;
    }

    private static void RemoveReplayFolder(string folder)
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"FormDash: the replay's data folder '{folder}' could not be removed: {e.Message}");
        }
    }

    /// <summary>The per-app storage folder: --data-dir, or where the system keeps the user's data for an
    /// application (<see cref="AppDataFolder"/>), never the game's own folder.</summary>
    public static string DataFolder(HostOptions options) => options.DataDir ?? FileStorage.DefaultFolder();

    /// <summary>The runtime with the services of the command line.</summary>
    public static Runtime CreateRuntime(HostOptions options, ILog log, int? seed = null)
    {
        var folder = DataFolder(options);
        seed ??= options.Seed;
        var random = seed is int s ? new RandomSource(s) : new RandomSource();
        return new Runtime(random, new FileStorage(folder), log, new PackagedFiles(), new DeviceLanguage())
        {
            DeveloperMode = options.Debug,
        };
    }

    /// <summary>Registers the game's scenes (or the demonstration scene when the game has none yet) and answers the
    /// index to start at, or null with an error when the command line asks for a scene that is not there.</summary>
    public static int? FirstScene(Runtime runtime, HostOptions options, ILog log, out string? error, int seed = 0, bool replaying = false)
    {
        error = null;
        var installed = GameSetup.Install(runtime, options.ToGameOptions(seed, replaying));
        var demoIndex = installed ? DemoScene.SpareIndex : 0;
        if (!installed || options.DemoScene)
        {
            if (installed && runtime.Scenes.IsRegistered(demoIndex))
            {
                error = $"scene {demoIndex} is taken; the demonstration scene cannot be registered";
                return null;
            }
            runtime.Scenes.Register(demoIndex, DemoScene.Name, DemoScene.Build);
            if (!installed) log.Warning(HostLogSource.Host, "The game's scenes are not installed; showing the demonstration scene.");
        }
        if (options.DemoScene) return demoIndex;
        var index = options.Scene ?? 0;
        if (!runtime.Scenes.IsRegistered(index))
        {
            error = $"there is no scene {index}";
            return null;
        }
        return index;
    }

    private static bool WriteStats(RunStats stats, string file, Runtime runtime, HostOptions options, ILog log)
    {
        try
        {
            stats.Write(file, runtime, options.Headless);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warning(HostLogSource.Host, $"Could not write the stats file '{file}': {e.Message}");
            return false;
        }
    }
}
