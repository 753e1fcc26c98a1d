/*
 * Tests how a run moves the stored challenges forward, completes them and pays their reward. Each
 * case gives RunChallenges tuples of type, task, maximum and starting progress, then triggers a
 * check through Star_touch, CheckTasks or Lose and reads the decoded progress and state. A
 * challenge starts in state 1, becomes 2 when done and 3 once claimed. The panel's text is checked
 * as well, where a closing "+" means that the claim button is on.
 */
namespace FormDash.Game.Tests;

public class TaskTrackingTests
{
    [Fact]
    public void A_star_challenge_with_a_minimum_counts_only_pickups_that_give_enough()
    {
        // The task is the least number of stars a pickup must give. Kind 1 gives 1 star and misses
        // C0's minimum of 5; kind 2 gives 5, so C0 goes to 5 and C1 from 1 to 6.
        using var run = new RunChallenges(false, false, false, (1, 5, 100, 0), (1, 1, 100, 0));
        run.Mgs.Star_touch(1);
        Assert.Equal((0f, 1f), (run.Progress(0), run.Progress(1)));
        run.Mgs.Star_touch(2);
        Assert.Equal((5f, 6f), (run.Progress(0), run.Progress(1)));
        // Saved at the advance.
        var saved = run.Fx.Sl.data;
        Assert.Equal(6, run.True(saved.Challenges[1].progress));
    }

    [Fact]
    public void A_big_star_that_jumps_past_the_target_completes_the_challenge()
    {
        // 98 + 5 = 103 passes the maximum of 100. The stored count keeps the 103, while the panel
        // caps its text at 100 / 100 and fills the whole bar.
        using var run = new RunChallenges(false, false, false, (1, 1, 100, 98));
        run.Mgs.Star_touch(2);
        Assert.Equal(2, run.State(0));
        Assert.Equal(103, run.Progress(0));
        Assert.True(run.TakeShow());
        Assert.Equal("C0: Done 100 / 100 +", run.Shown);
        Assert.Equal(1, run.Mgs.Challenge_result_progress_image!.FillAmount);
        Assert.Equal(0, run.Mgs.Challenge_result_progress_background!.FillAmount);
    }

    [Fact]
    public void A_stored_count_already_past_its_target_is_done_at_the_next_check()
    {
        using var run = new RunChallenges(false, false, false, (3, 0, 10, 14));
        run.Mgs.CheckTasks(0);
        Assert.Equal(2, run.State(0));
        // Next gives the panel's text if a Show trigger is pending and null otherwise; the
        // fallback then reads the same panel.
        Assert.Equal("C0: Done 10 / 10 +", run.Next() ?? run.Shown);
    }

    /// <summary>
    /// Points are set before the star because the pickup runs the check. 31 fails as well as 29, so
    /// passing the target is not enough.
    /// </summary>
    [Theory]
    [InlineData(29, false)]
    [InlineData(30, true)]
    [InlineData(31, false)]
    public void An_exact_point_challenge_is_met_only_at_a_check_with_exactly_its_points(float points, bool met)
    {
        using var run = new RunChallenges(false, false, false, (2, 30, 0, 0));
        run.Points(points);
        run.Mgs.Star_touch(1);
        Assert.Equal(met ? 2 : 1, run.State(0));
        Assert.Equal(met, run.TakeShow());
        if (met) Assert.Equal("C0: Complete! +", run.Shown);
    }

    [Fact]
    public void A_run_end_at_exactly_the_points_completes_an_exact_challenge_once()
    {
        using var run = new RunChallenges(false, false, false, (2, 12, 0, 0));
        run.Points(12);
        run.Mgs.Lose();
        Assert.Equal(2, run.State(0));
        // The shown entry is no longer in the queue, so it is put back in front to count C0's
        // entries in both places.
        Assert.Single(run.Queue.Prepend(run.Shown), e => e.StartsWith("C0"));
    }

    /// <summary>
    /// The task of 20 is the least number of points for a run to count, and the maximum of 3 is the
    /// number of runs. 19 points fall short, and a continued run does not count even with 25.
    /// </summary>
    [Theory]
    [InlineData(false, 25, 1)]
    [InlineData(true, 25, 0)]
    [InlineData(false, 19, 0)]
    public void A_run_count_challenge_counts_runs_ending_with_enough_points_and_no_continue(bool continued, float points, float counted)
    {
        using var run = new RunChallenges(false, false, false, (6, 20, 3, 0));
        run.Points(points);
        if (continued) run.Fx.Sl.Set(ref run.Mgs.Continued, 1);
        run.Mgs.Lose();
        Assert.Equal(counted, run.Progress(0));
    }

    [Fact]
    public void A_one_run_challenge_reports_its_count_at_the_end_and_then_starts_again()
    {
        using var run = new RunChallenges(true, false, false, (4, 1, 20, 0));
        for (var i = 0; i < 7; i++) run.Mgs.Star_touch(1);
        // Empties the queue, frees the panel and forgets the trigger left by the stars. Otherwise
        // the first star's entry would still hold the panel and 7 / 20 would have to wait behind
        // it.
        run.Mgs.Results.Clear();
        run.Mgs.IsResultShowing = false;
        run.TakeShow();
        run.Mgs.Lose();
        Assert.Equal(0, run.Progress(0));
        Assert.Equal("C0: 7 / 20", run.Shown);
        Assert.Equal("C0: 0 / 20", run.Next());
        Assert.Null(run.Next());
    }

    /// <summary>
    /// An unfinished count of this type goes back to 0 when the run ends, but one that has reached
    /// state 2 must keep its 3 so that the reward can still be claimed.
    /// </summary>
    [Fact]
    public void A_booster_challenge_completed_during_the_run_keeps_its_count_at_the_end()
    {
        using var run = new RunChallenges(false, false, false, (5, 0, 3, 0));
        for (var i = 0; i < 3; i++) run.Mgs.CheckTasks(3);
        Assert.Equal(2, run.State(0));
        run.Mgs.Lose();
        Assert.Equal((2f, 3f), (run.State(0), run.Progress(0)));
    }

    [Fact]
    public void The_check_clears_the_pickup_stars_so_a_record_point_adds_no_stars()
    {
        using var run = new RunChallenges(false, false, false, (1, 1, 100, 0));
        run.Mgs.Star_touch(1);
        // The star was already counted by the pickup's own check; if its amount were left
        // standing, this second check would make the progress 2.
        run.Mgs.CheckTasks(1);
        Assert.Equal(1, run.Progress(0));
    }

    [Fact]
    public void A_claim_from_the_result_panel_pays_once_and_leaves_the_challenge_to_the_menu()
    {
        using var run = new RunChallenges(false, false, false, (1, 1, 1, 0));
        var coins = run.True(run.Fx.D.Coins);
        run.Mgs.Star_touch(1);
        Assert.True(run.Mgs.GetRewardButton!.Interactable);
        run.Mgs.GetRewardButton.OnClick.Invoke();
        // The second press must add nothing: the challenge is already in state 3 and its 10 coins
        // are paid.
        run.Mgs.GetRewardButton.OnClick.Invoke();
        Assert.Equal(coins + 10, run.True(run.Fx.D.Coins));
        Assert.Equal(3, run.State(0));
        Assert.False(run.Mgs.GetRewardButton.Interactable);
        Assert.Equal((coins + 10).ToString(), run.Mgs.Coins.GetComponent<FormDash.Engine.Text>()!.Value);
    }

    /// <summary>
    /// The numbers are one below the first index, one past the five stored challenges, a fraction,
    /// and a real challenge that is still in state 1.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(5f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void A_claim_of_no_done_challenge_changes_nothing(float number)
    {
        using var run = new RunChallenges(false, false, false, (1, 1, 10, 0), (1, 1, 10, 0));
        var coins = run.True(run.Fx.D.Coins);
        run.Mgs.GetReward(run.Fx.Sl.ReturnValue(number));
        Assert.Equal(coins, run.True(run.Fx.D.Coins));
    }
}
