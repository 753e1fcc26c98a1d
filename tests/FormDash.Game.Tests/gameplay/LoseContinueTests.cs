/*
 * Drives a started game through losing, continuing and restarting by calling the run's methods
 * directly and reading back its state. A test takes a fixture from Moving or SecondLoss, or builds
 * its own, then calls Lose and looks at stars, counters, panel triggers and shown videos. Time
 * passes through fx.Frames and a video ends when fx.Ads.Answer gives its result, so waits and
 * callbacks are stepped by hand. Stored numbers are read through fx.True, because they are held
 * against a base that a restart changes.
 */
using FormDash.Engine;

namespace FormDash.Game.Tests;

public class LoseContinueTests
{
    /// <summary>
    /// Seeds the store during start-up, sets the body moving, then clears the triggers so that
    /// later checks see what the test itself caused.
    /// </summary>
    private static GameFixture Moving(float stars, float rescues = 0, float trys = 0)
    {
        var fx = GameFixture.Started(sl =>
        {
            sl.Set(ref sl.data.Stars, stars);
            sl.Set(ref sl.data.Trys, trys);
            // The star rescue is entry 7 of 15, and the third number of the tuple is how many are
            // owned. With none owned, a loss adds no stars.
            GameFixture.SetProducts(sl, 15, (7, 1, rescues, 0));
        });
        fx.Mgs.StartMoving();
        fx.ClearTriggers();
        return fx;
    }

    private float Stars(GameFixture fx) => fx.True(fx.D.Stars);

    [Fact]
    public void A_paid_continue_takes_100_stars_and_the_body_moves_on_at_its_speed()
    {
        using var fx = Moving(150);
        // A speed other than the 3 of a fresh run, so a continue that reset it would be caught.
        fx.Mgs.Speed = 4.2f;
        fx.Mgs.Lose();
        Assert.True(fx.Mgs.IsLose && !fx.Mgs.Move);
        Assert.Equal("pay", fx.Mgs.Resume_button_text.Value);
        Assert.True(fx.Fired(fx.Mgs.Resume_button, "Show"));
        Assert.True(fx.Fired(fx.Mgs.Lose_panel, "Show"));
        fx.Mgs.Continue();
        Assert.Equal(50, Stars(fx));
        // The run is no longer lost, and the body stands through the count-in, then moves at the speed it had.
        Assert.True(!fx.Mgs.IsLose && !fx.Mgs.Move && fx.Mgs.IsCountingIn);
        // The count-in has to end between 70 and 80 frames after Continue: the position is exactly
        // unchanged at 70, and the body moves by 80.
        var z = fx.Mgs.Transform.Position.Z;
        fx.Frames(70);
        Assert.Equal(z, fx.Mgs.Transform.Position.Z);
        fx.Frames(10);
        Assert.True(fx.Mgs.Move && !fx.Mgs.IsCountingIn);
        Assert.Equal(4.2f, fx.Mgs.Speed, 2);
        Assert.Equal(1, fx.True(fx.Mgs.Continued));
    }

    /// <summary>
    /// Lose itself spends the rescue, before any press: 40 + 100 = 140 stars, and the count goes
    /// from 1 to 0. Continue then takes the usual 100 and leaves 40.
    /// </summary>
    [Fact]
    public void A_star_rescue_tops_up_the_stars_for_the_paid_continue()
    {
        using var fx = Moving(40, rescues: 1);
        fx.Mgs.Lose();
        Assert.Equal(140, Stars(fx));
        Assert.Equal(0, fx.Sl.Get(fx.D.Products[7].count));
        Assert.Equal("rescue", fx.Mgs.Resume_button_text.Value);
        fx.Mgs.Continue();
        Assert.Equal(40, Stars(fx));
    }

    /// <summary>
    /// With 7 products the last index is 6, so entry 7 does not exist and must not be read. The 40
    /// stars fall short of the 100 needed, so Continue has to leave the run lost.
    /// </summary>
    [Theory]
    [InlineData(0)] // no owned products at all
    [InlineData(7)] // the array ends before the star rescue
    public void Without_a_star_rescue_entry_a_poor_loss_offers_no_continue(int products)
    {
        using var fx = GameFixture.Started(sl => { sl.Set(ref sl.data.Stars, 40); GameFixture.SetProducts(sl, products); });
        fx.Mgs.StartMoving();
        fx.ClearTriggers();
        fx.Mgs.Lose();
        Assert.Equal(40, Stars(fx));
        Assert.Equal(["Just hide"], fx.TriggersOf(fx.Mgs.Resume_button));
        fx.Mgs.Continue();
        Assert.True(fx.Mgs.IsLose);
    }

    /// <summary>
    /// Counting the same loss twice would put Trys at 2 and bring the next loss video closer.
    /// </summary>
    [Fact]
    public void A_second_lose_while_lost_does_nothing()
    {
        using var fx = Moving(150);
        fx.Mgs.Lose();
        fx.Mgs.Lose();
        Assert.Equal(1, fx.True(fx.D.Trys));
        Assert.Equal(1, fx.Runtime.Metrics.Count("runsLost"));
    }

    /// <summary>Lost once, continued for stars, lost again: the video continue is on offer.</summary>
    private static GameFixture SecondLoss()
    {
        // The 150 stars pay for the first continue and leave 50, too few for another, with
        // Continued at 1. The second Lose comes during the count-in, with no frame between, and
        // the clearing keeps the first loss's "Show" out of later checks.
        var fx = Moving(150);
        fx.Mgs.Lose();
        fx.Mgs.Continue();
        fx.ClearTriggers();
        fx.Mgs.Lose();
        return fx;
    }

    [Fact]
    public void The_video_continue_shows_once_a_rewarded_video_is_ready_and_resumes_after_it()
    {
        using var fx = SecondLoss();
        // The offer is not settled at the moment of the loss: 30 frames without a video show
        // nothing, yet one that becomes ready later brings the button up within 26 frames.
        fx.Frames(30);
        Assert.False(fx.Fired(fx.Mgs.Resume_button, "Show"));
        fx.Ads.Ready.Add("rewardedVideo");
        fx.Frames(26);
        Assert.Equal("video", fx.Mgs.Resume_button_text.Value);
        Assert.True(fx.Fired(fx.Mgs.Resume_button, "Show"));

        // This press starts the video and puts Continued at 3, with the run still lost. After a
        // finished video a second press does the resuming and takes Continued to 4.
        fx.Mgs.Continue();
        Assert.Equal(3, fx.True(fx.Mgs.Continued));
        Assert.Equal("rewardedVideo", fx.Ads.Shown.Single().Placement);
        Assert.True(fx.Mgs.IsLose);
        fx.Ads.Answer(ShowResult.Finished);
        Assert.Equal("English ready", fx.Mgs.Resume_button_text.Value);
        fx.Mgs.Continue();
        Assert.True(!fx.Mgs.IsLose && fx.Mgs.IsCountingIn);
        fx.Frames(80);
        Assert.True(fx.Mgs.Move);
        Assert.Equal(4, fx.True(fx.Mgs.Continued));

        // The continues are used up at this point. Waiting 60 frames, well over the 26 an offer
        // needed before, shows that none arrives late.
        fx.ClearTriggers();
        fx.Mgs.Lose();
        fx.Frames(60);
        Assert.Equal(["Just hide"], fx.TriggersOf(fx.Mgs.Resume_button));
        fx.Mgs.Continue();
        Assert.True(fx.Mgs.IsLose);
    }

    /// <summary>
    /// Continued falls back from 3 to 1, the value it had before the press, so it cannot tell a
    /// refused video from one not yet tried. The long wait and the extra press check that the offer
    /// is really withdrawn.
    /// </summary>
    [Theory]
    [InlineData(ShowResult.Skipped)]
    [InlineData(ShowResult.Failed)]
    public void A_video_continue_not_watched_hides_the_button_and_offers_nothing_more(ShowResult result)
    {
        using var fx = SecondLoss();
        fx.Ads.Ready.Add("rewardedVideo");
        fx.Frames(26);
        fx.Mgs.Continue();
        fx.ClearTriggers();
        fx.Ads.Answer(result);
        Assert.Equal(1, fx.True(fx.Mgs.Continued));
        Assert.Equal(["Just hide"], fx.TriggersOf(fx.Mgs.Resume_button));
        fx.Frames(60);
        Assert.False(fx.Fired(fx.Mgs.Resume_button, "Show"));
        Assert.True(fx.Mgs.IsLose);
        fx.Mgs.Continue(); // a video is still ready, but none is on offer any more
        Assert.Single(fx.Ads.Shown);
        Assert.Equal(1, fx.True(fx.Mgs.Continued));
    }

    /// <summary>
    /// An early press must not use up the offer: Continued stays at 1 and the button still appears
    /// once a video is ready.
    /// </summary>
    [Fact]
    public void A_video_continue_pressed_with_no_video_ready_waits_for_one()
    {
        using var fx = SecondLoss();
        fx.Mgs.Continue();
        Assert.Empty(fx.Ads.Shown);
        Assert.Equal(1, fx.True(fx.Mgs.Continued));
        fx.Ads.Ready.Add("rewardedVideo");
        fx.Frames(26);
        Assert.True(fx.Fired(fx.Mgs.Resume_button, "Show"));
    }

    /// <summary>
    /// Each row gives the ready placements, the answer, the placement expected to play and Trys
    /// afterwards. The rewarded video wins when both are ready. It clears the count when finished
    /// or skipped, the plain one when finished; otherwise Trys becomes 2, so five more losses make
    /// the next seventh.
    /// </summary>
    public static TheoryData<string[], ShowResult, string, float> LossVideos => new()
    {
        { ["rewardedVideo", "video"], ShowResult.Finished, "rewardedVideo", 0 },
        { ["rewardedVideo"], ShowResult.Skipped, "rewardedVideo", 0 },
        { ["rewardedVideo"], ShowResult.Failed, "rewardedVideo", 2 },
        { ["video"], ShowResult.Finished, "video", 0 },
        { ["video"], ShowResult.Skipped, "video", 2 },
        { ["video"], ShowResult.Failed, "video", 2 },
    };

    [Theory]
    [MemberData(nameof(LossVideos))]
    public void The_seventh_counted_loss_shows_a_video_and_restarts_the_count(string[] ready, ShowResult result, string shown, float trysAfter)
    {
        using var fx = Moving(0, trys: 6);
        foreach (var p in ready) fx.Ads.Ready.Add(p);
        fx.Mgs.Lose();
        Assert.Equal(shown, fx.Ads.Shown.Single().Placement);
        Assert.False(fx.Fired(fx.Mgs.Lose_panel, "Show")); // the panel waits for the video
        fx.Ads.Answer(result);
        Assert.Equal(trysAfter, fx.True(fx.D.Trys));
        Assert.True(fx.Fired(fx.Mgs.Lose_panel, "Show"));
    }

    /// <summary>
    /// Trys rises by one first and is then compared: 5 becomes 6 and no video is due, 6 becomes 7
    /// and one is. With nothing to play the count is not cleared, so 9 goes on to 10.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(5, false)]
    [InlineData(6, true)]
    [InlineData(9, true)]
    public void A_loss_due_a_video_with_none_ready_opens_the_panel_at_once(float trysBefore, bool due)
    {
        using var fx = Moving(0, trys: trysBefore);
        fx.Mgs.Lose();
        Assert.Empty(fx.Ads.Shown);
        Assert.Equal(due, fx.Log.Lines.Contains("Not ready"));
        Assert.Equal(trysBefore + 1, fx.True(fx.D.Trys));
        Assert.True(fx.Fired(fx.Mgs.Lose_panel, "Show"));
    }

    [Fact]
    public void A_restart_rekeys_the_form_values_and_queued_results_and_sets_up_a_fresh_run()
    {
        using var fx = Moving(0);
        fx.Mgs.LeftChooseStage1Complete(false);
        fx.Mgs.RightChooseStage1Complete(false);
        // This 2 is stored against the base in force before the restart. It must still read as 2
        // under the new base, so Restart has to convert queued results too.
        fx.Mgs.Results.Add(new Result_Challenge { GetRewardButton_onClick_id = fx.Sl.ReturnValue(2) });
        fx.Sl.Set(ref fx.Mgs.Points_count, 9);
        fx.Mgs.Lose();
        var oldBase = fx.D.startCount;

        // The repeated call must leave the restart that is under way as it is. Until Restart runs,
        // the run counts as not initialized and the body's animator plays at speed 50.
        fx.Mgs.StartRestarting();
        fx.Mgs.StartRestarting();
        Assert.True(fx.Mgs.IsStartRestarting && !fx.Mgs.IsInitialized);
        Assert.True(fx.Mgs.Front_panel.GetComponent<Image>()!.RaycastTarget);
        Assert.Equal(50, fx.Body.GetComponent<Animator>()!.Speed);

        fx.Mgs.Restart();
        Assert.NotEqual(oldBase, fx.D.startCount);
        // The two choices above were made so that a restart has something to undo: form values and
        // panels must be back in their starting order.
        Assert.Equal([0f, 1f, 2f], new[] { fx.True(fx.Mgs.Left_value), fx.True(fx.Mgs.Current_form), fx.True(fx.Mgs.Right_value) });
        Assert.Equal(fx.Panels, new[] { fx.Mgs.Left_panel, fx.Mgs.Middle_panel, fx.Mgs.Right_panel });
        Assert.Equal(2, fx.True(fx.Mgs.Results[0].GetRewardButton_onClick_id));
        Assert.Equal("0", fx.Mgs.Points_text.Value);
        Assert.Equal(3, fx.Mgs.Speed);
        Assert.Equal(1, fx.Body.GetComponent<Animator>()!.Speed);
        Assert.True(fx.Mgs.IsStarted && fx.Mgs.IsInitialized && !fx.Mgs.IsLose && !fx.Mgs.IsStartRestarting && !fx.Mgs.Move);
        Assert.Equal(6, fx.Mgs.Tracks.Count);
        Assert.Equal(0, fx.Body.Transform.Position.Z);
        Assert.Equal(0, fx.True(fx.Mgs.Continued));
    }

    [Fact]
    public void Restarting_is_refused_while_the_run_is_not_lost()
    {
        // Lose is left out on purpose: StartRestarting needs a lost run and otherwise changes
        // neither the flag nor the front panel.
        using var fx = Moving(0);
        fx.Mgs.StartRestarting();
        Assert.False(fx.Mgs.IsStartRestarting);
        Assert.False(fx.Fired(fx.Mgs.Front_panel, "Show"));
    }
}
