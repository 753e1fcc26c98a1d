/*
 * Lets the bot play whole runs frame by frame and judges them by metrics, the log and what the
 * scene holds. The fixed seeds set up each run, and state that may be gone by the end, such as
 * live pieces and broken crates, is gathered after every frame.
 */
using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>The bot plays the real game headless for ten minutes of game time, from the menu on.</summary>
public class AutoplayRunTests
{
    [Fact]
    public void Ten_minutes_of_autoplay_pass_many_gates_keep_the_record_and_log_no_fault()
    {
        using var run = new GameRun(seed: 42, ads: "instant", autoplay: true, startScene: MenuScene.Index);
        var best = 0f;
        var mostPieces = 0;
        var trackCount = GameScene.DefaultTrackCount;
        var frames = (int)(600 / GameRun.Frame);
        for (var i = 0; i < frames; i++)
        {
            run.Runtime.Frame(GameRun.Frame);
            // The game's state is read only while its scene is active and its data is loaded, so
            // frames in the menu count towards the ten minutes but are not sampled.
            if (run.Scene.Index != GameScene.Index) continue;
            var mgs = run.Mgs;
            if (!mgs.IsDataLoaded) continue;
            // The record follows the best run that used no continue.
            if (run.True(mgs.Continued) == 0) best = MathF.Max(best, run.True(mgs.Points_count));
            var pieces = run.Scene.Roots.Count(o => o.Transform.Find("Surface") is not null);
            mostPieces = Math.Max(mostPieces, pieces);
        }

        Assert.Equal(GameScene.Index, run.Scene.Index);
        Assert.True(run.Runtime.Metrics.Count("gatesPassed") >= 100, $"only {run.Runtime.Metrics.Count("gatesPassed")} gates passed");
        // One piece more than the track count is tolerated in a frame.
        Assert.True(mostPieces <= trackCount + 1, $"{mostPieces} pieces were alive at once");
        Assert.Equal(0, run.Log.ExceptionCount);
        Assert.Empty(run.Problems);

        // A second store on the same folder shows that the record was saved, not just held in
        // memory.
        var reloaded = Stores.Make(run.Folder);
        Assert.True(reloaded.Load());
        Assert.Equal(best, reloaded.Get(reloaded.data.Record));
        Assert.True(best > 0);
    }

    [Fact]
    public void The_bot_taps_crates_to_pieces_and_loses_no_run_to_them()
    {
        using var run = new GameRun(seed: 7, ads: "instant", autoplay: true);
        // A broken crate can be seen on many frames, and the set keeps it once.
        var broken = new HashSet<Breakable_obstacle>();
        for (var i = 0; i < (int)(240 / GameRun.Frame); i++)
        {
            run.Runtime.Frame(GameRun.Frame);
            foreach (var crate in run.Scene.Roots.SelectMany(r => r.Transform.Children).Select(c => c.GameObject.GetComponent<Breakable_obstacle>()))
                if (crate is { IsBreaked: true }) broken.Add(crate);
        }
        Assert.NotEmpty(broken);
        Assert.Equal(0, run.Runtime.Metrics.Count("runsLost"));
    }
}
