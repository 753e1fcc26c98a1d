using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>Challenges advanced by real runs of the game scene: what each type counts, that every change is in the
/// save file at once, and the end-of-run marker of results held until the lose panel.</summary>
public class ChallengeRunTests
{
    /// <summary>The real game on a stored set and settings made for the test (true values).</summary>
    private static GameRun GameOn(bool autoplay, float record, float[] settings,
        params (float Id, float State, float Type, float Task, float Max, float Progress, float Reward)[] set)
    {
        var run = new GameRun(autoplay: autoplay, autoplaySkill: 1, ads: "none");
        var sl = run.Store;
        ChallengeMenuFixture.StoreSet(sl, set);
        sl.data.Settings_bools = new float[settings.Length];
        sl.Set(ref sl.data.Settings_bools, settings);
        sl.Set(ref sl.data.Record, record);
        sl.Save(false);
        run.Runtime.Scenes.LoadScene(GameScene.Index);
        run.Frames(2);
        return run;
    }

    private static float[] Progress(SaveLoad sl) => sl.data.Challenges.Select(c => sl.Get(c.progress)).ToArray();

    private static SaveLoad Saved(GameRun run)
    {
        var sl = Stores.Make(run.Folder);
        Assert.True(sl.Load());
        return sl;
    }

    [Fact]
    public void In_play_each_type_counts_its_own_events_and_every_count_is_in_the_file_at_once()
    {
        // Record points, runs of at least 1 point, stars: a flawless bot plays without losing.
        using var run = GameOn(autoplay: true, record: 3, settings: [0, 0, 0],
            (0, 1, 3, 0, 100, 0, 10), (1, 1, 6, 1, 3, 0, 10), (2, 1, 1, 1, 1000, 0, 10));
        var sl = run.Store;
        var stars = sl.Get(sl.data.Stars);
        for (var second = 0; second < 30; second++)
        {
            run.Seconds(1);
            var record = run.True(run.Store.data.Record);
            var now = Progress(run.Store);
            Assert.Equal(Math.Max(0, record - 3), now[0]);    // one per point that raised the record
            Assert.Equal(0, now[1]);                          // no run has ended
            Assert.Equal(run.True(run.Store.data.Stars) - stars, now[2]);
            Assert.Equal(now, Progress(Saved(run)));          // saved at the advance
        }
        Assert.Equal(0, run.Runtime.Metrics.Count("runsLost"));
        Assert.True(run.True(run.Store.data.Record) > 8, "the bot passed too few gates to tell");
    }

    [Theory]
    [InlineData(19f, 0f)]
    [InlineData(20f, 1f)]   // exactly the target counts
    [InlineData(21f, 1f)]
    public void A_run_counts_toward_a_run_count_challenge_at_its_end_with_at_least_the_points(float points, float counted)
    {
        using var run = GameOn(autoplay: false, record: 500, settings: [0, 1, 0],
            (0, 1, 6, 20, 3, 0, 10), (1, 1, 1, 1, 1000, 0, 10), (2, 1, 1, 1, 1000, 0, 10));
        run.Ready();
        run.Key(Key.Space);
        run.Seconds(0.5f);
        var mgs = run.Mgs;
        mgs.Points_count = run.Store.ReturnValue(points);
        mgs.Obstacle_touch();
        run.Frames(2);
        Assert.Equal(counted, Progress(run.Store)[0]);
        Assert.Equal(counted, Progress(Saved(run))[0]);

        // Results wait for the lose panel: each end of a run leaves one marker for them, never two.
        Assert.Equal(1, mgs.Results.Count(IsMarker(run)));
        Assert.True(run.Until(() => ScreenState.LoseShown(mgs.Lose_panel), 2f), "the lose panel never came in");
        run.Tap("Restart button");
        Assert.True(run.Until(() => ScreenState.StartOffered(mgs.Start_info_panel), 5f));
        run.Key(Key.Space);
        run.Seconds(0.5f);
        mgs.Obstacle_touch();
        run.Frames(2);
        Assert.True(mgs.Results.Count(IsMarker(run)) <= 1);
    }

    [Fact]
    public void A_reward_claimed_on_the_result_panel_is_in_the_file_at_once()
    {
        using var run = GameOn(autoplay: false, record: 500, settings: [0, 0, 0],
            (0, 1, 1, 1, 1, 0, 25), (1, 1, 1, 1, 1000, 0, 10), (2, 1, 1, 1, 1000, 0, 10));
        run.Ready();
        var coins = run.True(run.Store.data.Coins);
        run.Mgs.Star_touch(1);
        var claim = run.Scene.Find("Challenge result panel")!.Transform.Find("Claim button")!.GameObject;
        Assert.True(run.Until(() => run.Scene.Ui.WouldTap(claim), 3f), "the done challenge never offered its claim");
        run.Tap(claim);
        var saved = Saved(run);
        Assert.Equal(coins + 25, saved.Get(saved.data.Coins));
        Assert.Equal(3f, saved.Get(saved.data.Challenges[0].state));
    }

    /// <summary>The end-of-run marker: the one entry that is neither an ordinary result nor an end-of-run repeat.</summary>
    private static Func<Result_Challenge, bool> IsMarker(GameRun run) => r => r.CanBeSkipped == 0;
}
