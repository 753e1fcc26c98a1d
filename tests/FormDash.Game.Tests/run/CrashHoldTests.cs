using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>A crash on the real game scene: the view holds on it for a moment (the camera moves in, the crash sounds,
/// nothing of the lose panel takes a touch or a key yet) before the lose panel comes in with the run's figures.</summary>
public class CrashHoldTests
{
    private static GameRun Started(string language = "English", float record = 0)
    {
        var run = new GameRun(seed: 4, ads: "none", deviceLanguage: language);
        run.Ready();
        var sl = run.Mgs.sl;
        sl.Set(ref sl.data.Record, record);
        run.Tap(run.Mgs.Start_info_panel);
        Assert.True(run.Mgs.Move);
        return run;
    }

    [Fact]
    public void The_view_holds_on_the_crash_before_the_lose_panel_takes_touches_or_keys()
    {
        using var run = Started();
        var mgs = run.Mgs;
        var cues = new List<string>();
        run.Runtime.Sounds.Played += cues.Add;
        var camera = run.Scene.MainCamera!;
        run.CrashAtNextGate();
        var body = mgs.Transform.Position;
        var before = camera.Transform.Position - body;
        Assert.Contains("crash", cues);

        var restart = mgs.Lose_panel.Transform.Find("Restart button")!.GameObject;
        var held = 0f;
        while (!ScreenState.LoseShown(mgs.Lose_panel) && held < 2f)
        {
            // While the view holds, nothing of the lose panel answers: no tap, no key.
            Assert.False(run.Scene.Ui.WouldTap(restart));
            Assert.False(run.Scene.Keys.CanAct(Key.R));
            run.Frames(1);
            held += GameRun.Frame;
        }
        Assert.InRange(held, 0.6f, 0.85f);
        // The camera has moved in on the body, lower and closer, and the body stands where it struck.
        var after = camera.Transform.Position - mgs.Transform.Position;
        Assert.Equal(body, mgs.Transform.Position);
        Assert.True(after.Length() < before.Length() - 0.5f, $"the camera did not move in ({before} → {after})");
        Assert.True(after.Y < before.Y);

        run.Seconds(0.4f);
        Assert.True(run.Scene.Ui.WouldTap(restart));
        run.Key(Key.R);
        Assert.True(mgs.IsStartRestarting);
        // Under the cover the camera leaves the crash: the next run waits at its start seen face to face, and the
        // camera swings up behind the body as it sets off.
        run.Ready();
        var follow = camera.GetComponent<CameraFollow>()!;
        Assert.Equal(1f, follow.TowardFace, 3);
        run.Tap(mgs.Start_info_panel);
        run.Seconds(CameraFollow.StartSwing + 0.05f);
        Assert.Equal(CameraFollow.DefaultOffset.Y, camera.Transform.Position.Y - mgs.Transform.Position.Y, 3);
    }

    [Fact]
    public void With_reduced_motion_the_camera_stays_where_it_was()
    {
        using var run = Started();
        run.Runtime.Comfort.ReducedMotion = true;
        var camera = run.Scene.MainCamera!;
        run.CrashAtNextGate();
        var before = camera.Transform.Position - run.Mgs.Transform.Position;
        run.Seconds(1f);
        Assert.True(ScreenState.LoseShown(run.Mgs.Lose_panel));
        Assert.Equal(before, camera.Transform.Position - run.Mgs.Transform.Position);
    }

    private static string Shown(MainGameScript mgs, string path) =>
        mgs.Lose_panel.Transform.Find(path)!.GameObject.GetComponent<Text>()!.Value;

    [Theory]
    [InlineData("English", 0f, "New best!")]
    [InlineData("English", 40f, "Best: 40")]
    [InlineData("Russian", 0f, "Новый рекорд!")]
    [InlineData("Russian", 40f, "Рекорд: 40")]
    [InlineData("German", 0f, "Neuer Rekord!")]
    [InlineData("German", 40f, "Rekord: 40")]
    public void The_lose_panel_shows_the_runs_points_the_best_and_what_the_run_earned(string language, float record, string best)
    {
        using var run = Started(language, record);
        var mgs = run.Mgs;
        var sl = mgs.sl;
        var stars = run.True(sl.data.Stars);
        var coins = run.True(sl.data.Coins);
        // The first gate lets the worn cube through; on the way the body takes the first piece's stars.
        Assert.True(run.Until(() => run.True(mgs.Points_count) >= 1, 10f));
        mgs.Coin_touch(sl.ReturnValue(5));
        run.CrashAtNextGate();
        Assert.True(run.Until(() => ScreenState.LoseShown(mgs.Lose_panel), 2f));

        var earnedStars = run.True(sl.data.Stars) - stars;
        Assert.True(earnedStars > 0, "the run took no star");
        Assert.Equal(earnedStars, mgs.RunStarsEarned);
        Assert.Equal(run.True(sl.data.Coins) - coins, mgs.RunCoinsEarned);
        Assert.Equal(DisplayText.Number(run.True(mgs.Points_count)), Shown(mgs, "Figures/Points"));
        Assert.Equal(best, Shown(mgs, "Figures/Best"));
        Assert.Equal("+" + DisplayText.Number(earnedStars), Shown(mgs, "Figures/Earned/Stars"));
        Assert.Equal("+5", Shown(mgs, "Figures/Earned/Coins"));
        Assert.Empty(run.Problems);
    }

    [Fact]
    public void A_continued_run_keeps_counting_its_earnings_and_a_restart_starts_them_afresh()
    {
        using var run = Started(record: 0);
        var mgs = run.Mgs;
        var sl = mgs.sl;
        sl.Set(ref sl.data.Stars, 250);
        Assert.True(run.Until(() => run.True(mgs.Points_count) >= 1, 10f));
        run.CrashAtNextGate();
        var earned = mgs.RunStarsEarned;
        Assert.True(run.Until(() => ScreenState.ContinueOffered(mgs.Resume_button), 2f));
        run.Tap(mgs.Resume_button);
        Assert.False(mgs.IsLose);
        // The continue's price is no loss of earnings; a star picked up after it adds to them.
        mgs.Star_touch(1);
        Assert.Equal(earned + 1, mgs.RunStarsEarned);
        Assert.True(mgs.RunSetNewBest);
        mgs.Obstacle_touch();
        Assert.True(run.Until(() => ScreenState.LoseShown(mgs.Lose_panel), 2f));
        Assert.Equal("+" + DisplayText.Number(earned + 1), Shown(mgs, "Figures/Earned/Stars"));

        run.Key(Key.R);
        run.Ready();
        Assert.Equal(0, mgs.RunStarsEarned);
        Assert.Equal(0, mgs.RunCoinsEarned);
        Assert.False(mgs.RunSetNewBest);
    }
}
