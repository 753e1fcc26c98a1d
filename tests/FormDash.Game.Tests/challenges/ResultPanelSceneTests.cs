using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>The result panel of the real game scene: its "Show" animation ends with the event that brings the next
/// entry, only its claim button takes a tap, and the defrosts' count stands clear of it on a backing of its own.</summary>
public class ResultPanelSceneTests
{
    [Fact]
    public void Each_entry_shows_for_the_panels_animation_and_the_next_follows_through_the_relay()
    {
        using var run = RunWithThreeChallenges();
        var mgs = run.Mgs;
        var panel = run.Scene.Find("Challenge result panel")!;
        var claim = panel.Transform.Find("Claim button")!.GameObject;

        mgs.Star_touch(1);
        mgs.Star_touch(1);
        run.Seconds(0.5f);
        Assert.Equal("C0: 1 / 2", Shown(mgs));
        Assert.False(run.Scene.Ui.WouldTap(claim)); // not done yet: the button is off
        Assert.False(run.Scene.Ui.WouldTap(panel)); // the panel itself lets taps through to the track

        // The entries follow one another as each showing ends: C1 1 / 50, then C0 done.
        Assert.True(run.Until(() => Shown(mgs) == "C1: 1 / 50", ChallengeAnimations.ResultShowLength + 0.5f));
        Assert.True(run.Until(() => Shown(mgs) == "C0: Progress 2 / 2", ChallengeAnimations.ResultShowLength + 0.5f));
        run.Seconds(0.5f);
        Assert.True(run.Scene.Ui.WouldTap(claim));
        var coins = run.True(run.Store.data.Coins);
        run.Tap(claim);
        run.Tap(claim);
        Assert.Equal(coins + 25, run.True(run.Store.data.Coins));
        Assert.Equal(3, run.True(run.Store.data.Challenges[0].state));
        Assert.True(run.Until(() => Shown(mgs) == "C1: 2 / 50", ChallengeAnimations.ResultShowLength + 0.5f));
        Assert.True(run.Until(() => !mgs.IsResultShowing, ChallengeAnimations.ResultShowLength + 0.5f));
        Assert.Empty(mgs.Results);
        Assert.Equal(0, run.Log.ExceptionCount);
    }


    [Fact]
    public void The_defrosts_count_stands_on_its_backing_beside_the_booster_column_and_stays_while_a_result_shows()
    {
        using var run = RunWithThreeChallenges();
        var mgs = run.Mgs;
        var defrosts = mgs.Control_defrosts_text;
        var backing = run.Scene.Find("Defrosts")!;
        run.Frames(2);
        Assert.Equal("", defrosts.Value);
        Assert.Equal(0f, backing.GetComponent<CanvasGroup>()!.Alpha); // nothing to say: no empty backing

        defrosts.Value = "Control defrosts - 2";
        mgs.Star_touch(1);
        run.Seconds(0.5f);
        Assert.True(mgs.IsResultShowing);
        Assert.Equal(1f, backing.GetComponent<CanvasGroup>()!.Alpha);
        Assert.True(defrosts.Color.A > 0.5f);
        var rect = backing.GetComponent<UiRect>()!.CanvasRect;
        Assert.False(CanvasRects.Overlap(rect, run.Scene.Find("Challenge result panel")!.GetComponent<UiRect>()!.CanvasRect));
        // Beside the column: under its last button, as wide, clear of every button.
        var buttons = mgs.Buttons.Select(b => b.GetComponent<UiRect>()!.CanvasRect).ToList();
        Assert.All(buttons, b => Assert.False(CanvasRects.Overlap(rect, b)));
        Assert.Equal(buttons[^1].Center.X, rect.Center.X, 1);
        Assert.InRange(buttons[^1].Center.Y - rect.Center.Y, 0f, 150f);
    }

    /// <summary>A run of the real game scene ready to start, holding three challenges (C0: 2 stars for 25 coins, C1: 50
    /// stars, C2) whose results show one at a time, not held for the lose panel.</summary>
    private static GameRun RunWithThreeChallenges()
    {
        var run = new GameRun();
        var sl = run.Store;
        ChallengeMenuFixture.StoreSet(sl, (0, 1, 1, 1, 2, 0, 25), (1, 1, 4, 1, 50, 0, 30), (2, 1, 6, 90, 3, 0, 12));
        sl.data.Settings_bools = new float[3];
        sl.Set(ref sl.data.Settings_bools, [0, 0, 0]);
        sl.Save(false);
        run.Runtime.Scenes.LoadScene(GameScene.Index);
        run.Frames(2);
        run.Ready();
        return run;
    }

    private static string Shown(MainGameScript mgs) => mgs.Challenge_result_text!.Value + ": " + mgs.Challenge_result_progress_text!.Value;
}
