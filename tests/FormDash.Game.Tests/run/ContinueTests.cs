using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>Losses, continues and restarts end to end on the real game scene with the local advertising service:
/// the player's taps go through the real panels and buttons.</summary>
public class ContinueTests
{
    private static readonly Language English = System.Text.Json.JsonSerializer.Deserialize<Language>(
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "Languages", "English.json")),
        new System.Text.Json.JsonSerializerOptions { IncludeFields = true })!;

    /// <summary>A run of the real game with <paramref name="stars"/> stars, its body moving.</summary>
    internal static GameRun Started(string ads, float stars, int seed = 3)
    {
        var run = new GameRun(seed: seed, ads: ads);
        run.Ready();
        var sl = run.Mgs.sl;
        sl.Set(ref sl.data.Stars, stars);
        run.Tap(run.Mgs.Start_info_panel);
        Assert.True(run.Mgs.Move);
        return run;
    }

    /// <summary>Runs into the next gate in a wrong form and waits for the lose panel.</summary>
    private static void LoseAtNextGate(GameRun run)
    {
        run.CrashAtNextGate();
        Assert.True(run.Until(() => ScreenState.LoseShown(run.Mgs.Lose_panel), 8f), "the lose panel did not show");
    }

    /// <summary>A run with 150 stars that has lost, paid for its first continue and lost again.</summary>
    private static GameRun LostTwice(string ads)
    {
        var run = Started(ads, 150);
        LoseAtNextGate(run);
        run.Tap(run.Mgs.Resume_button);
        LoseAtNextGate(run);
        return run;
    }

    private static bool Offered(GameRun run) => ScreenState.ContinueOffered(run.Mgs.Resume_button);

    [Fact]
    public void A_paid_continue_takes_100_stars_saves_them_and_runs_on_at_the_speed_reached()
    {
        using var run = Started("normal", 150);
        LoseAtNextGate(run);
        var mgs = run.Mgs;
        Assert.True(run.Until(() => Offered(run), 1f));
        Assert.Equal(English.Resume_button_text_2, mgs.Resume_button_text.Value);
        var speed = mgs.Speed;
        var stars = run.True(mgs.sl.data.Stars); // 150 and the stars picked up on the way
        run.Tap(mgs.Resume_button);
        Assert.False(mgs.IsLose);
        // The count-in first, then the body moves on at the speed it had.
        Assert.True(mgs.IsCountingIn);
        Assert.True(run.Until(() => mgs.Move, 2f), "the body never moved on after the count-in");
        Assert.Equal(speed, mgs.Speed, 2);
        Assert.Equal(stars - 100, run.True(mgs.sl.data.Stars));
        Assert.Equal((stars - 100).ToString(), mgs.Stars.GetComponentInChildren<Text>()!.Value);
        run.Seconds(0.5f);
        Assert.False(ScreenState.LoseShown(mgs.Lose_panel));
        var saved = Stores.Make(run.Folder);
        Assert.True(saved.Load());
        Assert.Equal(stars - 100, saved.Get(saved.data.Stars));
    }

    public enum Viewer { WatchesToTheEnd, ClosesEarly }

    [Theory]
    [InlineData("normal", Viewer.WatchesToTheEnd, true)]
    [InlineData("normal", Viewer.ClosesEarly, false)]
    [InlineData("instant", Viewer.WatchesToTheEnd, true)]
    public void The_second_continue_is_a_rewarded_video_that_must_be_watched_to_the_end(string ads, Viewer viewer, bool resumes)
    {
        using var run = LostTwice(ads);
        var mgs = run.Mgs;

        Assert.True(run.Until(() => Offered(run), 1f), "no video continue was offered");
        Assert.Equal(English.Resume_button_text_3, mgs.Resume_button_text.Value);
        run.Tap(mgs.Resume_button);
        if (ads == "normal")
        {
            Assert.NotNull(run.Scene.Find("Ad overlay"));
            if (viewer == Viewer.WatchesToTheEnd) run.Seconds(LocalAdvertising.VideoLength + 0.2f);
            else run.Tap("Close");
        }
        run.Frames(3);
        Assert.Null(run.Scene.Find("Ad overlay"));

        if (resumes)
        {
            // The ready state shows a panel of its own: the crash panel is gone.
            Assert.True(run.Until(() => ScreenState.StartOffered(mgs.Ready_panel) && !ScreenState.LoseShown(mgs.Lose_panel), 1f),
                "the ready panel did not take the crash panel's place");
            Assert.Equal(English.Press_when_you_are_ready, mgs.Resume_button_text.Value);
            Assert.Equal(English.Press_when_you_are_ready, mgs.Ready_panel!.GetComponentInChildren<Text>()!.Value);
            Assert.True(mgs.IsLose); // the video alone does not resume
            run.Tap(mgs.Ready_panel!);
            Assert.True(mgs.IsCountingIn);
            Assert.True(run.Until(() => mgs.Move, 2f), "the body never moved on after the count-in");
            Assert.Equal(4f, run.True(mgs.Continued));
            LoseAtNextGate(run);
            run.Seconds(1.5f);
            Assert.False(Offered(run)); // both continues are used
        }
        else
        {
            run.Seconds(1.5f);
            Assert.False(Offered(run));
            Assert.True(mgs.IsLose);
            Assert.Equal(1f, run.True(mgs.Continued));
        }
        Assert.Empty(run.Problems);
    }

    [Fact]
    public void A_player_with_exactly_100_stars_can_buy_the_paid_continue_and_keeps_the_star_rescue()
    {
        using var run = new GameRun(seed: 3, ads: "none");
        run.Ready();
        var sl = run.Mgs.sl;
        sl.Set(ref sl.data.Stars, MainGameScript.ContinuePrice);
        Boosters.Own(run, (MainGameScript.StarRescueId, 1));
        run.Tap(run.Mgs.Start_info_panel);
        run.Mgs.Obstacle_touch();                 // lost before any pickup: exactly 100 stars
        Assert.True(run.Until(() => Offered(run), 3f), "the paid continue was not offered");
        Assert.Equal(1, Boosters.Count(run, MainGameScript.StarRescueId));
        run.Tap(run.Mgs.Resume_button);
        Assert.False(run.Mgs.IsLose);
        Assert.Equal(0f, run.True(sl.data.Stars));
        Assert.Equal(1, Boosters.SavedCount(run, MainGameScript.StarRescueId));
    }

    [Fact]
    public void The_video_continue_hides_again_when_no_video_is_ready_any_more()
    {
        using var run = LostTwice("normal");
        var mgs = run.Mgs;
        Assert.True(run.Until(() => Offered(run), LocalAdvertising.ReadyDelay + 2), "the video continue never showed");
        // Another video takes the service: none is ready for the continue while it plays.
        run.Ads.Show(MainGameScript.VideoPlacement, _ => { });
        Assert.False(run.Ads.IsReady(MainGameScript.RewardedPlacement));
        Assert.True(run.Until(() => !Offered(run), 2f), "the continue stayed on offer without a video");
    }

    [Fact]
    public void The_video_continue_stays_shown_while_a_video_stays_ready_and_comes_back_after_one_was_missing()
    {
        using var run = LostTwice("normal");
        var mgs = run.Mgs;
        Assert.True(run.Until(() => Offered(run), LocalAdvertising.ReadyDelay + 2), "the video continue never showed");
        var resume = mgs.Resume_button.GetComponent<Animator>()!;
        // Checked every half second while the video stays ready: the button stays as it is, never hidden and shown
        // again, with its label.
        for (var t = 0f; t < 3f; t += GameRun.Frame)
        {
            run.Frames(1);
            Assert.True(Offered(run), $"the continue went at {t:0.00} s with a video ready");
            Assert.NotEqual("Just hide", resume.State);
        }
        Assert.Equal(English.Resume_button_text_3, mgs.Resume_button_text.Value);

        // Another video takes the service: the button goes; when a video is ready again it comes back, and works.
        run.Ads.Show(MainGameScript.VideoPlacement, _ => { });
        Assert.True(run.Until(() => !Offered(run), 2f), "the continue stayed on offer without a video");
        run.Tap("Skip");
        run.Seconds(LocalAdvertising.SkipAfter + 0.2f);
        if (run.Scene.Find("Skip") is { ActiveInHierarchy: true }) run.Tap("Skip");
        Assert.Null(run.Scene.Find("Ad overlay"));
        Assert.True(run.Until(() => Offered(run), LocalAdvertising.ReadyDelay + 2), "the continue never came back with a video ready again");
        Assert.Equal(English.Resume_button_text_3, mgs.Resume_button_text.Value);
        run.Tap(mgs.Resume_button);
        Assert.NotNull(run.Scene.Find("Ad overlay"));
        Assert.Equal(3f, run.True(mgs.Continued));
    }

    [Fact]
    public void While_the_video_continue_waits_on_its_ready_panel_the_view_is_back_behind_the_body()
    {
        using var run = LostTwice("instant");
        var mgs = run.Mgs;
        var camera = run.Scene.MainCamera!;
        // On the lose panel the view holds moved in on the crash.
        Assert.True(camera.Transform.Position.Y - mgs.Transform.Position.Y < CameraFollow.DefaultOffset.Y - 0.5f);
        Assert.True(run.Until(() => Offered(run), 1f), "no video continue was offered");
        run.Tap(mgs.Resume_button);
        Assert.True(run.Until(() => ScreenState.StartOffered(mgs.Ready_panel), 1f), "the ready panel never came");
        run.Seconds(CameraFollow.CrashReturnTime + 0.1f);
        // Waiting to go on, the player sees the way ahead as in the run.
        Assert.True(mgs.IsLose);
        Assert.Equal(CameraFollow.DefaultOffset, camera.Transform.Position - mgs.Transform.Position with { X = 0 });
    }

    public enum Late { AfterResuming, AfterRestarting }

    [Theory]
    [InlineData(Late.AfterResuming, ShowResult.Finished)]
    [InlineData(Late.AfterResuming, ShowResult.Skipped)]
    [InlineData(Late.AfterRestarting, ShowResult.Finished)]
    [InlineData(Late.AfterRestarting, ShowResult.Failed)]
    public void A_continue_videos_result_that_comes_late_changes_nothing(Late when, ShowResult result)
    {
        using var run = LostTwice("instant");
        var mgs = run.Mgs;
        Assert.True(run.Until(() => Offered(run), 1f), "no video continue was offered");
        run.Tap(mgs.Resume_button);
        run.Frames(3);
        Assert.Equal(2f, run.True(mgs.Continued)); // watched: the next press resumes
        if (when == Late.AfterResuming)
        {
            Assert.True(run.Until(() => ScreenState.StartOffered(mgs.Ready_panel), 1f), "the ready panel never came");
            run.Tap(mgs.Ready_panel!);
            Assert.True(run.Until(() => mgs.Move, 2f), "the body never moved on after the count-in");
        }
        else
        {
            run.Key(Key.R);
            run.Ready();
        }
        var continued = run.True(mgs.Continued);
        var (move, lose, stars) = (mgs.Move, mgs.IsLose, run.True(run.Store.data.Stars));

        // The service answers again, late: nothing of the run changes.
        mgs.HandleShowResultRewardedvideoAfterContinue(result);
        run.Frames(2);
        Assert.Equal(continued, run.True(mgs.Continued));
        Assert.Equal((move, lose, stars), (mgs.Move, mgs.IsLose, run.True(run.Store.data.Stars)));
        Assert.False(Offered(run));
        Assert.False(ScreenState.LoseShown(mgs.Lose_panel));
        Assert.Empty(run.Problems);
    }

    [Fact]
    public void A_restart_stops_the_wait_for_a_continue_video()
    {
        using var run = LostTwice("none");
        var mgs = run.Mgs;
        run.Seconds(1f);
        var waiting = run.Scene.Routines.Count;
        run.Tap("Restart button");
        run.Ready();
        Assert.True(run.Scene.Routines.Count < waiting, $"{run.Scene.Routines.Count} routines after the restart, {waiting} while waiting");
        // The new run's first loss offers what a first loss offers, and no video wait comes back to show a button.
        run.Seconds(2f);
        Assert.False(Offered(run));
    }

    [Fact]
    public void Without_a_ready_video_the_second_loss_offers_no_continue_and_the_restart_remains()
    {
        using var run = LostTwice("none");
        var mgs = run.Mgs;
        run.Seconds(2f);
        Assert.False(Offered(run));
        run.Tap(mgs.Resume_button); // hidden: the tap does nothing
        Assert.True(mgs.IsLose);
        run.Tap("Restart button");
        run.Ready();
        Assert.False(mgs.IsLose);
    }

    [Fact]
    public void A_restart_after_two_swaps_puts_panels_and_values_back_to_0_1_2_under_a_new_base()
    {
        using var run = Started("none", 0);
        var mgs = run.Mgs;
        run.Key(Key.Left);
        run.Seconds(0.4f);
        run.Key(Key.Right);
        run.Seconds(0.4f);
        Assert.Equal([1f, 2f, 0f], new[] { run.True(mgs.Left_value), run.True(mgs.Current_form), run.True(mgs.Right_value) });
        LoseAtNextGate(run);
        var oldBase = mgs.sl.data.startCount;
        run.Tap("Restart button");
        run.Ready();

        Assert.NotEqual(oldBase, mgs.sl.data.startCount);
        Assert.Equal([0f, 1f, 2f], new[] { run.True(mgs.Left_value), run.True(mgs.Current_form), run.True(mgs.Right_value) });
        Assert.Equal(0f, run.True(mgs.Points_count));
        Assert.Equal("0", mgs.Points_text.Value);
        Assert.Equal(Form.Pillar, mgs.Left_panel.GetComponent<FormShape>()!.Form);
        Assert.Equal(Form.Cube, mgs.Middle_panel.GetComponent<FormShape>()!.Form);
        Assert.Equal(Form.Slab, mgs.Right_panel.GetComponent<FormShape>()!.Form);
        Assert.True(Ui.CentreOf(mgs.Left_panel).X < Ui.CentreOf(mgs.Middle_panel).X);
        Assert.True(Ui.CentreOf(mgs.Middle_panel).X < Ui.CentreOf(mgs.Right_panel).X);
        Assert.True(mgs.Forms[1].ActiveSelf && !mgs.Forms[0].ActiveSelf && !mgs.Forms[2].ActiveSelf);
        Assert.Equal(0f, mgs.Transform.Position.Z);
        Assert.Empty(run.Problems);
    }

    public enum AtTheVideo { Nothing, Watch, Close }

    [Theory]
    [InlineData("normal", AtTheVideo.Watch, 0f)]
    [InlineData("normal", AtTheVideo.Close, 0f)]
    [InlineData("fail", AtTheVideo.Nothing, 2f)]
    [InlineData("none", AtTheVideo.Nothing, 7f)]
    public void The_seventh_counted_loss_shows_a_video_and_its_result_sets_the_count(string ads, AtTheVideo act, float trysAfter)
    {
        using var run = new GameRun(seed: 4, ads: ads);
        run.Ready();
        var mgs = run.Mgs;
        var sl = mgs.sl;
        sl.Set(ref sl.data.Trys, 6);
        sl.Set(ref sl.data.Stars, 0);
        run.Seconds(LocalAdvertising.ReadyDelay); // the first gate comes in a second: the video is ready by then
        run.Tap(mgs.Start_info_panel);
        run.Key(Key.Left); // the pillar strikes the first gate, which lets the cube through
        Assert.True(run.Until(() => mgs.IsLose, 10f));
        run.Frames(2);
        var overlay = run.Scene.Find("Ad overlay");
        Assert.Equal(ads == "normal", overlay is not null);
        if (overlay is not null)
        {
            Assert.False(ScreenState.LoseShown(mgs.Lose_panel)); // the lose panel waits for the video
            if (act == AtTheVideo.Watch) run.Seconds(LocalAdvertising.VideoLength + 0.2f);
            else run.Tap("Close");
        }
        Assert.True(run.Until(() => ScreenState.LoseShown(mgs.Lose_panel), 2f));
        Assert.Equal(trysAfter, run.True(sl.data.Trys));
        Assert.Equal(ads == "none", run.Lines.Contains("Not ready"));
        var saved = Stores.Make(run.Folder);
        Assert.True(saved.Load());
        Assert.Equal(ads == "none" ? 7f : trysAfter, saved.Get(saved.data.Trys));
    }

    public enum Press { Enter, Tap }

    /// <summary>Both continues' offers come and go on their own; the continue button is pressed by its key or a tap.</summary>
    private static void PressContinue(GameRun run, Press press)
    {
        if (press == Press.Enter)
        {
            run.Until(() => run.Scene.Keys.CanAct(Key.Enter), 0.5f); // as a player waits for the button to come in
            run.Key(Key.Enter);
        }
        else run.Tap(run.Mgs.Resume_button);
    }

    [Theory]
    [InlineData("normal", Press.Enter)]
    [InlineData("normal", Press.Tap)]
    [InlineData("fail", Press.Enter)]
    [InlineData("fail", Press.Tap)]
    public void Once_the_second_continue_video_is_skipped_or_fails_neither_Enter_nor_a_tap_continues(string ads, Press press)
    {
        using var run = Started(ads, 150);
        var mgs = run.Mgs;
        LoseAtNextGate(run);
        PressContinue(run, press);
        Assert.True(run.Until(() => mgs.Move, 2f), "the body never moved on after the count-in");
        LoseAtNextGate(run);
        Assert.True(run.Until(() => Offered(run), 1f), "no video continue was offered");
        PressContinue(run, press);
        if (ads == "normal") run.Tap("Close");
        run.Frames(3);
        Assert.Equal(1f, run.True(mgs.Continued));
        var shows = run.Ads.ShowCount;

        // Long enough for a new video to be ready: still nothing is offered, by key or by tap.
        run.Seconds(LocalAdvertising.ReadyDelay + 0.5f);
        Assert.False(Offered(run));
        if (press == Press.Enter)
        {
            // Restart is all the panel offers now, so Enter restarts the run: no video, no continue.
            run.Key(Key.Enter);
            Assert.True(mgs.IsStartRestarting);
            run.Ready();
            Assert.Equal(shows, run.Ads.ShowCount);
            Assert.Equal(0f, run.True(mgs.Continued));
            Assert.False(mgs.Move);
            Assert.Empty(run.Problems);
            return;
        }
        for (var i = 0; i < 3; i++)
        {
            PressContinue(run, press);
            run.Seconds(0.6f);
        }
        Assert.Equal(shows, run.Ads.ShowCount);
        Assert.Null(run.Scene.Find("Ad overlay"));
        Assert.Equal(1f, run.True(mgs.Continued));
        Assert.True(mgs.IsLose);
        Assert.False(Offered(run));
        Assert.Empty(run.Problems);
    }

    [Fact]
    public void While_a_video_plays_no_key_acts_under_its_overlay()
    {
        using var run = LostTwice("normal");
        var mgs = run.Mgs;
        Assert.True(run.Until(() => Offered(run), 1f));
        run.Tap(mgs.Resume_button);
        Assert.NotNull(run.Scene.Find("Ad overlay"));

        foreach (var key in new[] { Key.R, Key.Space, Key.Enter, Key.Escape, Key.Left, Key.Right }) run.Key(key);
        Assert.NotNull(run.Scene.Find("Ad overlay"));
        Assert.False(mgs.IsStartRestarting);
        Assert.NotEqual("Show", mgs.Front_panel.GetComponent<Animator>()!.State); // Escape did not leave for the menu
        Assert.Equal(1, run.Ads.ShowCount);
        Assert.Equal(3f, run.True(mgs.Continued));

        run.Tap("Close");
        run.Frames(3);
        run.Key(Key.R); // the lose panel is reachable again
        Assert.True(mgs.IsStartRestarting);
    }

    private static (float Height, float Row, string Hint) LoseLayout(GameRun run)
    {
        var lose = run.Mgs.Lose_panel;
        return (lose.GetComponent<UiRect>()!.Size.Y, lose.Transform.Find("Restart button")!.LocalPosition.Y,
            lose.Transform.Find("Keys")!.GameObject.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void The_lose_panel_names_only_what_can_be_done_and_closes_up_without_the_continue_button()
    {
        using var run = Started("none", 150);
        var mgs = run.Mgs;
        LoseAtNextGate(run);
        Assert.True(run.Until(() => Offered(run), 1f));
        run.Seconds(0.5f);
        Assert.Equal((LosePanelLayout.Open.Height, LosePanelLayout.Open.Row, English.Lose_keys_hint_continue), LoseLayout(run));
        Assert.StartsWith("Enter", English.Lose_keys_hint_continue);

        run.Tap(mgs.Resume_button);
        LoseAtNextGate(run);
        run.Seconds(1f); // no video is ready, so no video continue is offered
        Assert.False(Offered(run));
        var closed = LoseLayout(run);
        Assert.Equal((LosePanelLayout.Closed.Height, LosePanelLayout.Closed.Row, English.Lose_keys_hint), closed);
        // Without a continue, Restart is the panel's first button, and Enter presses it as the hint says.
        Assert.StartsWith("Enter or R  restart", closed.Hint);
        Assert.True(run.Scene.Keys.CanAct(Key.Enter));
        // The row sits right under the run's figures: no room is left where the button was.
        var figures = mgs.Lose_panel.Transform.Find("Figures/Earned")!.GameObject.GetComponent<UiRect>()!.CanvasRect;
        var row = mgs.Lose_panel.Transform.Find("Restart button")!.GameObject.GetComponent<UiRect>()!.CanvasRect;
        Assert.InRange(figures.Center.Y - figures.Size.Y / 2 - (row.Center.Y + row.Size.Y / 2), 0f, 120f);
        run.Key(Key.Enter);
        Assert.True(mgs.IsStartRestarting);
    }
}
