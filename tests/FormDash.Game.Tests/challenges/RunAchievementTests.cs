namespace FormDash.Game.Tests;

/// <summary>The run's achievement check after a star pickup and after a record point, against the real local
/// game service in each of its modes.</summary>
public class RunAchievementTests
{
    private const string StarKeeper = GameServiceIds.achievement_star_keeper;
    private const string HighFlyer = GameServiceIds.achievement_high_flyer;
    private const string OnARoll = GameServiceIds.achievement_on_a_roll;

    /// <summary>A run whose stored list holds the three achievements in state 0, as a signed-in menu leaves it,
    /// with the stars one short of the star keeper.</summary>
    private static GameRun Run(string mode, params (string id, float state, float type, float task)[] extra)
    {
        var r = new GameRun(gameService: mode);
        r.Ready();
        var sl = r.Mgs.sl;
        var list = new List<Achivement>
        {
            new(StarKeeper, 0, 1, GameServiceCatalog.StarKeeperStars, sl),
            new(HighFlyer, 0, 2, GameServiceCatalog.HighFlyerRecord, sl),
            new(OnARoll, 0, 3, GameServiceCatalog.OnARollPoints, sl),
        };
        foreach (var (id, state, type, task) in extra) list.Add(new Achivement(id, state, type, task, sl));
        sl.data.Achivements = list.ToArray();
        sl.Set(ref sl.data.Stars, GameServiceCatalog.StarKeeperStars - 1);
        sl.Save(false);
        return r;
    }

    private static float[] States(GameRun r) => r.Mgs.sl.data.Achivements.Select(a => r.Mgs.sl.Get(a.state)).ToArray();

    /// <summary>The states as the save file holds them, read by a fresh store.</summary>
    private static float[] SavedStates(GameRun r)
    {
        var store = new SaveLoad(new FormDash.Engine.RandomSource(9), new FormDash.Engine.FileStorage(r.Folder), new FormDash.Engine.Log(), new FormDash.Engine.DeviceLanguage("English"));
        Assert.True(store.Load());
        return store.data.Achivements.Select(a => store.Get(a.state)).ToArray();
    }

    [Theory]
    [InlineData("signed-in", 2f, 2f, 1)]
    [InlineData("fail", 3f, 3f, 1)]
    [InlineData("late", 3f, 2f, 1)]
    [InlineData("offline", 0f, 0f, 0)]
    [InlineData("ask", 0f, 0f, 0)]
    public void A_star_that_meets_the_star_keeper_reports_it_once_by_mode(string mode, float stateAtOnce, float stateNextFrame, int reports)
    {
        using var r = Run(mode);
        r.Mgs.Star_touch(1);
        Assert.Equal([stateAtOnce, 0, 0], States(r));
        Assert.Equal(reports, r.GameService.ProgressReports);
        r.Frames(2);
        Assert.Equal([stateNextFrame, 0, 0], States(r));
        Assert.Equal([stateNextFrame, 0, 0], SavedStates(r));
        Assert.Equal(stateNextFrame == 2, r.GameService.Profile.UnlockOf(StarKeeper) is not null);

        // A further star finds nothing new to report.
        r.Mgs.Star_touch(1);
        r.Frames(2);
        Assert.Equal(reports, r.GameService.ProgressReports);
        Assert.Empty(r.Problems);
    }

    [Fact]
    public void A_record_point_reports_the_record_and_the_runs_points_once_they_reach_their_tasks()
    {
        using var r = Run("signed-in");
        var mgs = r.Mgs;
        mgs.sl.Set(ref mgs.sl.data.Record, GameServiceCatalog.HighFlyerRecord - 1);
        mgs.sl.Set(ref mgs.Points_count, GameServiceCatalog.OnARollPoints - 1);
        mgs.CheckAchives();
        Assert.Equal([0f, 0, 0], States(r));

        mgs.sl.Set(ref mgs.Points_count, GameServiceCatalog.OnARollPoints);
        mgs.CheckAchives();
        Assert.Equal([0f, 0, 2], States(r));
        mgs.sl.Set(ref mgs.sl.data.Record, GameServiceCatalog.HighFlyerRecord);
        mgs.CheckAchives();
        Assert.Equal([0f, 2, 2], States(r));
        Assert.Equal([0f, 2, 2], SavedStates(r));
        Assert.Equal(2, r.GameService.ProgressReports);
    }

    [Fact]
    public void Odd_stored_entries_are_left_alone_and_extra_ones_fail_their_reports_without_a_crash()
    {
        using var r = Run("signed-in",
            ("fd.achievement.retired", 0, 1, 0),   // longer than the definitions: the service no longer knows it
            (StarKeeper, 9, 1, 0),                  // a state that means nothing
            ("fd.achievement.odd_type", 0, 7, 0));  // a type that watches nothing
        r.Mgs.Star_touch(1);
        Assert.Equal([2f, 0, 0, 3, 9, 0], States(r));
        Assert.Equal(2, r.GameService.ProgressReports);
        Assert.Contains(r.Lines, l => l.Contains("no achievement 'fd.achievement.retired'"));
        Assert.DoesNotContain(r.Lines, l => l.StartsWith("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void A_late_confirmation_whose_scene_has_gone_is_dropped_and_leaves_the_newer_save_alone()
    {
        using var r = Run("late");
        var old = r.Mgs;
        // The pickup falls in the frame that leaves the scene, so the confirmation arrives after the swap: the new
        // scene's progress is the player's now, and the old record must not be written over it.
        r.Runtime.Post(() =>
        {
            r.Runtime.Scenes.LoadScene(GameScene.Index);
            old.Star_touch(1);
        });
        r.Frames(1);
        Assert.NotSame(old, r.Mgs);
        r.Frames(3);
        r.Ready();
        Assert.Equal([3f, 0, 0], SavedStates(r));
        Assert.Equal([3f, 0, 0], States(r));
    }
}
