using FormDash.Engine;

namespace FormDash.Game;

// The run of the day: every player meets the same track on a day and starts it alike. The track comes from the day's
// seed alone (a stream of its own for the pieces, and one for what each piece's spawn points place), from every set
// of pieces whatever the player owns, with the usual number of pieces laid ahead; no booster, star rescue, control
// defrost or continue takes part, the first-run lesson stays out, and the run ends at its first loss (a restart plays
// the day's track again). What it picks up counts as in any run. Its first run of a day pays the streak's reward.
public partial class MainGameScript
{
    /// <summary>The run of the day this scene plays, or null for ordinary runs.</summary>
    public DailyRun? Daily;

    /// <summary>Products the run used: boosters, a star rescue, a control defrost (a plain count, from 0 at each run).
    /// A run of the day uses none.</summary>
    public int ProductsUsed;

    private RandomSource? _dailyPieces;
    private int _dailyLaid;

    /// <summary>The day's best this device keeps, as the run knows it (-1 before any).</summary>
    private long _dayBest = -1;

    /// <summary>The scene plays the run of the day when it was asked for: the lesson then stays out of it.</summary>
    private void TakeDaily()
    {
        Daily = DailyPlay.Of(Runtime).Take();
        if (Daily is null) return;
        Lesson = null;
        _dayBest = DailyStreak.Load(Runtime.Storage, Runtime.Log).BestOf(Daily.Day) ?? -1;
        Runtime.Log.Write(GameLogSource.Daily, $"The run of the day {Daily.Text} (seed {Daily.Seed})");
    }

    /// <summary>A run of the day starts its track over from the day's seed.</summary>
    private void StartDailyTrack()
    {
        if (Daily is not { } run) return;
        _dailyPieces = new RandomSource(run.Seed);
        _dailyLaid = 0;
    }

    /// <summary>The next template from the pool: a run of the day draws from the day's own stream, every other run
    /// from the engine's.</summary>
    private SceneObject DrawTemplate() =>
        TracksToInstantiation[(_dailyPieces ?? Runtime.Random).Range(0, TracksToInstantiation.Count)];

    /// <summary>In a run of the day, the spawn points of a new piece draw from a stream of the piece's own, seeded from
    /// the day and the piece's place in the run: what a piece holds is the same whenever it was laid.</summary>
    private void SeedSpawns(SceneObject piece)
    {
        if (Daily is not { } run) return;
        var markers = new List<Marker>();
        piece.GetComponentsInChildren(markers);
        var seed = DailySeed.OfPiece(run.Seed, _dailyLaid++);
        foreach (var marker in markers) marker.Source = new RandomSource(seed);
    }

    /// <summary>The pool of a run of the day: every set once, whatever the player owns.</summary>
    private bool FillDailyPool()
    {
        if (Daily is null) return false;
        TracksToInstantiation.Clear();
        foreach (var set in AllTracks) TracksToInstantiation.AddRange(set.Objects);
        return true;
    }

    /// <summary>A run of the day begins: the day is kept as played, and the first run of a day pays the streak's
    /// reward (stars, and on every seventh day a surprise chest), saved with the run's start.</summary>
    private void DailyStarted()
    {
        if (Daily is not { } run) return;
        var streak = DailyStreak.Load(Runtime.Storage, Runtime.Log);
        var days = streak.Played(run.Day);
        streak.TrySave(Runtime.Storage, Runtime.Log);
        var (stars, chest) = DailyStreak.RewardFor(days);
        if (stars == 0 && !chest) return;
        sl.Set(ref D.Stars, sl.Get(D.Stars) + stars);
        if (chest) sl.Set(ref D.SurpriseChests, sl.Get(D.SurpriseChests) + 1);
        Runtime.Log.Write(GameLogSource.Daily, $"A streak of {days} day{(days == 1 ? "" : "s")}: {stars} stars{(chest ? " and a surprise chest" : "")}");
        SetChildText(Down_panel, DailyTexts.Reward(Texts, days, stars, chest));
        Fire(Down_panel, "Show");
        ShowTotals();
    }

    /// <summary>A run of the day stands at <paramref name="points"/> (a gate passed, or its loss): the day's best here
    /// and the launch's follow it as the record does, so a run left for the menu or ended by closing the game counts
    /// with the points it reached, as the board counts it.</summary>
    private void DailyEnded(float points)
    {
        if (Daily is not { } run || !float.IsFinite(points)) return;
        var score = (long)MathF.Truncate(points);
        DailyPlay.Of(Runtime).Ended(score);
        if (score <= _dayBest) return;
        _dayBest = score;
        var streak = DailyStreak.Load(Runtime.Storage, Runtime.Log);
        if (streak.Ended(run.Day, score)) streak.TrySave(Runtime.Storage, Runtime.Log);
    }

    /// <summary>A gate of a run of the day was passed: its points so far count toward the day's best.</summary>
    private void DailyGate(float points)
    {
        if (Daily is not null && sl.Get(Continued) == 0) DailyEnded(points);
    }
}
