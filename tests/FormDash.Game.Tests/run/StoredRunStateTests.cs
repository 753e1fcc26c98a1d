using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>The real game scene started on saves that earlier runs, or an odd file, left behind.</summary>
public class StoredRunStateTests
{
    /// <summary>The real game after a first launch, on the save changed by <paramref name="change"/>.</summary>
    private static GameRun GameOn(Action<SaveLoad> change, bool autoplay = false)
    {
        var run = new GameRun(startScene: MenuScene.Index, gameService: "offline", autoplay: autoplay);
        var sl = Stores.Make(run.Folder);
        Assert.True(sl.Load());
        change(sl);
        sl.Save(false);
        run.Runtime.Scenes.LoadScene(GameScene.Index);
        run.Frames(2);
        if (!autoplay) run.Ready();
        return run;
    }

    [Theory]
    [InlineData(4f, 18f)] // stars in one run
    [InlineData(5f, 2f)]  // crystals in one run
    public void A_run_starts_its_one_run_challenges_from_0_after_a_run_that_was_left_unfinished(float type, float left)
    {
        // A run left by the back button or the app's closing has no end-of-run check: its count stayed saved.
        using var run = GameOn(sl =>
        {
            var slot = sl.data.Challenges[0];
            sl.Set(ref slot.type, type);
            sl.Set(ref slot.task, 1);
            sl.Set(ref slot.maxprogress, 50);
            sl.Set(ref slot.progress, left);
            sl.Set(ref slot.state, 1);
            var waiting = sl.data.Challenges[3];
            sl.Set(ref waiting.type, type);
            sl.Set(ref waiting.progress, 7);
        });
        var set = run.Store.data.Challenges;
        Assert.Equal(0f, run.True(set[0].progress));
        var saved = Stores.Make(run.Folder);
        Assert.True(saved.Load());
        Assert.Equal(0f, saved.Get(saved.data.Challenges[0].progress));
        // A waiting challenge is not counting; its count starts over when it is drawn.
        Assert.Equal(7f, run.True(set[3].progress));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    public void A_stored_track_count_below_the_sliders_range_still_lays_a_track_with_gates(float stored)
    {
        using var run = GameOn(sl => sl.Set(ref sl.data.Settings_floats[0], stored), autoplay: true);
        Assert.Equal((int)MainGameScript.MinTrackCount, run.Mgs.Tracks.Count);
        run.Seconds(40);
        // A gate about every two seconds.
        Assert.True(run.Runtime.Metrics.Count("gatesPassed") >= 10, $"{run.Runtime.Metrics.Count("gatesPassed")} gates in 40 s");
        Assert.Equal((int)MainGameScript.MinTrackCount, run.Mgs.Tracks.Count);
    }
}
