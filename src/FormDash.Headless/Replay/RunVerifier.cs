using System.Diagnostics;
using System.Globalization;
using FormDash.Engine;
using FormDash.Game;

namespace FormDash.Headless;

/// <summary>Proves a claimed score by playing the recording of the session back, headless, through the game itself:
/// the claim stands only when the replay ends as the recording says and one of its runs ends with exactly the claimed
/// score. The replay plays in a fresh folder of its own that is removed afterwards, with no window and no network.</summary>
public static class RunVerifier
{
    /// <summary>Frames between looks at the clock and the cancellation.</summary>
    private const int CheckEvery = 256;

    /// <summary>The work folders a verification makes for its replays, and their names.</summary>
    public const string FolderPrefix = "verify-";

    private static readonly System.Text.RegularExpressions.Regex FolderName = WorkFolders.Named(FolderPrefix);

    /// <summary>Reads a recording; null and a reason when it is not one this game can replay.</summary>
    public static ReplayFile? Read(byte[] recording, out string reason) =>
        Read(new MemoryStream(recording, writable: false), RecordingLimits.None, out reason, out _);

    /// <summary>Reads a recording as it arrives, within <paramref name="limits"/>; null and a reason when it is not
    /// one this game can replay, with <paramref name="overLimit"/> when it holds more than the limits take. Without
    /// <paramref name="keepPlay"/> its play is checked and not kept.</summary>
    public static ReplayFile? Read(Stream recording, RecordingLimits limits, out string reason, out bool overLimit, bool keepPlay = true)
    {
        var file = ReplayFile.Read(recording, limits, out var error, out overLimit, keepPlay);
        reason = file is null ? "the recording " + error : "";
        return file;
    }

    /// <summary>Replays <paramref name="recording"/> in a folder made under <paramref name="workRoot"/> and answers
    /// whether it ends as recorded and a run in it ended with <paramref name="claimedScore"/> (a negative claim: none,
    /// the best run counts). Sent as a run of <paramref name="daily"/>, the claim (or, without one, the best) must be
    /// that of a run of that day (its track from the day's seed, from the fixed start) that used no booster and no
    /// continue (<see cref="DailyProblem"/>). A cancellation (the server stopping) throws
    /// <see cref="OperationCanceledException"/>: the run was not judged.</summary>
    public static VerifyOutcome Verify(byte[] recording, long claimedScore, VerifyLimits limits, string workRoot, CancellationToken cancel = default,
        DateOnly? daily = null) =>
        Verify(new MemoryStream(recording, writable: false), claimedScore, limits, workRoot, cancel, daily);

    /// <summary>As <see cref="Verify(byte[], long, VerifyLimits, string, CancellationToken, DateOnly?)"/>, reading the
    /// recording from <paramref name="recording"/> (an unpacking stream, say) within the limits as it goes.</summary>
    public static VerifyOutcome Verify(Stream recording, long claimedScore, VerifyLimits limits, string workRoot, CancellationToken cancel = default,
        DateOnly? daily = null)
    {
        var clock = Stopwatch.StartNew();
        var file = Read(recording, limits.Recording, out var reason, out _);
        if (file is null) return VerifyOutcome.Rejected(reason);
        var bot = file.PlayedByBot || file.PlayedFromScript;
        var seconds = file.GameSeconds;
        if (bot && !limits.AllowBots)
            return VerifyOutcome.Rejected(file.PlayedByBot ? "the run was played by the autoplay bot" : "the run was played from an input script", bot, seconds);
        if (seconds > limits.MaxGameTime.TotalSeconds)
            return VerifyOutcome.Rejected(string.Create(CultureInfo.InvariantCulture,
                $"the recording holds {seconds / 3600:0.##} h of play, more than the {limits.MaxGameTime.TotalHours:0.##} h taken"), bot, seconds);
        if (ReplayFormat.OptionsProblem(file) is { } optionsProblem)
            return VerifyOutcome.Rejected(optionsProblem, bot, seconds);
        if (limits.Admit?.Invoke(file) is { } refused) return VerifyOutcome.Rejected(refused, bot, seconds);
        var options = HostOptions.Parse(file.Arguments, out var error);
        if (options is null) return VerifyOutcome.Rejected($"the recording's options are refused: {error}", bot, seconds);
        if (options.DemoScene) return VerifyOutcome.Rejected("the recording plays the demonstration scene, which holds no runs", bot, seconds);
        var start = SaveValues.Of(file.Files.FirstOrDefault(f => f.Name == SaveLoad.FileName).Bytes is { Length: > 0 } saved ? saved : null);

        var folder = WorkFolders.Make(workRoot, FolderPrefix);
        try
        {
            foreach (var (name, bytes) in file.Files) File.WriteAllBytes(Path.Combine(folder, name), bytes);
            if (StartingSaveProblem(file, workRoot) is { } problem) return VerifyOutcome.Rejected(problem, bot, seconds);

            var log = new Log();
            // The bot never plays here: a bot's run is its recorded input, as any other.
            var runtime = ReplayRuntime.Make(options, new FileStorage(folder), log);
            var scene = options.Scene ?? 0;
            if (!runtime.Scenes.IsRegistered(scene)) return VerifyOutcome.Rejected($"the recording starts in scene {scene}, which the game has not", bot, seconds);
            var scores = new RunScores(runtime);
            var plausibility = bot ? null : new Plausibility(runtime);
            var feed = new FrameFeed(replay: file);
            runtime.Start(scene);
            for (long frame = 0; frame < file.Frames; frame++)
            {
                if (frame % CheckEvery == 0)
                {
                    cancel.ThrowIfCancellationRequested();
                    if (clock.Elapsed > limits.MaxWallTime)
                        return VerifyOutcome.Rejected(string.Create(CultureInfo.InvariantCulture,
                            $"the replay took longer than the {limits.MaxWallTime.TotalSeconds:0.#} s a verification may take"), bot, seconds, scores.Scores, clock.Elapsed);
                }
                feed.BeforeFrame(runtime);
                var step = feed.Step(runtime, HeadlessLoop.FrameTime);
                runtime.Frame(step);
                scores.AfterFrame();
                plausibility?.AfterFrame(step);
                limits.AfterFrame?.Invoke(runtime, frame);
            }
            scores.End();
            // A server that stops meanwhile may already be clearing its work folder: it gives no verdict.
            cancel.ThrowIfCancellationRequested();
            if (log.ExceptionCount > 0)
                return VerifyOutcome.Rejected("the game failed while it played the recording back", bot, seconds, scores.Scores, clock.Elapsed);
            var ended = ReplayResult.Of(runtime, folder);
            if (ended.Differences(file.Result) is { } differences)
                return VerifyOutcome.Rejected($"the replay did not end as the recording says: {differences}", bot, seconds, scores.Scores, clock.Elapsed);
            if (claimedScore >= 0 && !scores.Scores.Contains(claimedScore))
            {
                var reached = scores.Scores.Count == 0 ? "no run ended with a score" : "its runs ended with " + string.Join(", ", scores.Scores);
                return VerifyOutcome.Rejected($"no run in the recording ended with {claimedScore}: {reached}", bot, seconds, scores.Scores, clock.Elapsed);
            }
            long? dailyScore = null;
            if (daily is { } day)
            {
                if (DailyProblem(scores.Runs, day, claimedScore, out var best) is { } unfair)
                    return VerifyOutcome.Rejected(unfair, bot, seconds, scores.Scores, clock.Elapsed);
                dailyScore = best;
            }
            var end = SaveValues.Of(File.Exists(Path.Combine(folder, SaveLoad.FileName)) ? File.ReadAllBytes(Path.Combine(folder, SaveLoad.FileName)) : null);
            return new VerifyOutcome(true, null, scores.Scores, bot, seconds, clock.Elapsed)
            {
                StartFingerprint = start.Fingerprint, StartFresh = start.Fresh, EndFingerprint = end.Fingerprint, Doubts = plausibility?.Doubts(), Watched = plausibility?.Summary(),
                Score = claimedScore >= 0 ? claimedScore : scores.Scores.Count > 0 ? scores.Scores.Max() : null,
                DailyScore = dailyScore, StreakDays = StreakDays(file),
            };
        }
        finally
        {
            WorkFolders.Remove(folder, workRoot, FolderName);
        }
    }

    /// <summary>Why the claim of a session sent as a run of <paramref name="day"/> does not stand on that day's board, or
    /// null and the score it has there: the claim (<paramref name="claimedScore"/>, negative for none: the best counts)
    /// must be the score of a run of that day that ran the day's track (from its seed) and used no booster, star
    /// rescue, control defrost or continue.</summary>
    public static string? DailyProblem(IReadOnlyList<ReplayedRun> runs, DateOnly day, long claimedScore, out long score)
    {
        score = 0;
        var text = DailySeed.Text(day);
        var ofTheDay = runs.Where(r => r.Day == day).ToList();
        if (ofTheDay.Count == 0)
            return runs.Any(r => r.Day is not null)
                ? $"the recording's runs of the day are of {DailySeed.Text(runs.First(r => r.Day is not null).Day!.Value)}, not of {text}"
                : $"the recording holds no run of the day: it is not the run of {text}";
        static string? Unfair(ReplayedRun r, int seed) =>
            r.Seed != seed ? $"its track is not the day's (seed {r.Seed}, the day's {seed})"
            : r.ProductsUsed > 0 ? $"it used {r.ProductsUsed} booster{(r.ProductsUsed == 1 ? "" : "s")}"
            : r.Continued ? "it was continued after its loss"
            : null;
        var seed = DailySeed.Of(day);
        if (claimedScore >= 0)
        {
            var claimed = ofTheDay.Where(r => r.Score == claimedScore).ToList();
            if (claimed.Count == 0)
                return $"no run of the day {text} in the recording ended with {claimedScore}: they ended with {string.Join(", ", ofTheDay.Select(r => r.Score))}";
            if (claimed.FirstOrDefault(r => Unfair(r, seed) is null) is null)
                return $"the run of the day {text} that ended with {claimedScore} does not count: {Unfair(claimed[0], seed)}";
            score = claimedScore;
            return null;
        }
        var fair = ofTheDay.Where(r => Unfair(r, seed) is null).ToList();
        if (fair.Count == 0) return $"no run of the day {text} in the recording counts: {Unfair(ofTheDay[0], seed)}";
        score = fair.Max(r => r.Score);
        return null;
    }

    /// <summary>The days the recording's streak file held when it began (none when it has none, or one that does not read).</summary>
    private static IReadOnlyList<DateOnly> StreakDays(ReplayFile file) =>
        file.Files.FirstOrDefault(f => f.Name == DailyStreak.FileName).Bytes is { } bytes
            ? DailyStreak.Parse(System.Text.Encoding.UTF8.GetString(bytes), out _)?.Days.ToList() ?? []
            : [];

    /// <summary>Why the save the recording starts from is refused, or null: a save must hold its seal (no save at all
    /// is a first start, and fine).</summary>
    private static string? StartingSaveProblem(ReplayFile file, string workRoot)
    {
        var save = file.Files.FirstOrDefault(f => f.Name == SaveLoad.FileName);
        if (save.Bytes is null || save.Bytes.Length == 0) return null;
        var check = WorkFolders.Make(workRoot, SealPrefix);
        try
        {
            File.WriteAllBytes(Path.Combine(check, SaveLoad.FileName), save.Bytes);
            var store = new SaveLoad(new RandomSource(1), new FileStorage(check), new Log(), new DeviceLanguage("English"));
            return store.Load() ? null : "the save the recording starts from fails its seal";
        }
        finally
        {
            WorkFolders.Remove(check, workRoot, SealFolderName);
        }
    }

    private const string SealPrefix = "seal-";

    private static readonly System.Text.RegularExpressions.Regex SealFolderName = WorkFolders.Named(SealPrefix);
}
