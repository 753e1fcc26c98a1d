/*
 * Tests the order in which challenge results reach the result panel, under the three settings that
 * RunChallenges takes first: collapse repeats, hold until the run ends, and regroup by challenge.
 * A star or a task check queues entries; unless they are held, the first is shown at once and
 * leaves the queue. Next plays the end of the panel's animation, which brings up the following
 * entry or gives null when none is left. With holding on, Lose starts the showing and a marker
 * entry with id -5 closes the run's entries.
 */
namespace FormDash.Game.Tests;

public class ResultQueueTests
{
    [Fact]
    public void Results_show_at_once_during_the_run_and_the_next_follows_when_the_panel_ends()
    {
        using var run = new RunChallenges(false, false, false, (1, 1, 10, 0), (4, 1, 10, 0));
        run.Mgs.Star_touch(1);
        Assert.True(run.TakeShow());
        Assert.Equal("C0: 1 / 10", run.Shown);
        // The shown entry has already left the queue, so only C1 is still waiting.
        Assert.Equal(["C1: 1 / 10"], run.Queue);
        run.Mgs.Star_touch(1); // queued behind, nothing new shown while the panel shows
        Assert.False(run.TakeShow());
        Assert.Equal("C1: 1 / 10", run.Next());
        Assert.Equal("C0: 2 / 10", run.Next());
        Assert.Equal("C1: 2 / 10", run.Next());
        Assert.Null(run.Next());
        Assert.False(run.Mgs.IsResultShowing);
    }

    [Fact]
    public void Collapsing_shows_only_the_latest_result_of_a_challenge()
    {
        // The first star's entry is on the panel when the next two arrive, so 2 / 10 and 3 / 10
        // wait together and collapsing drops the older one.
        using var run = new RunChallenges(true, false, false, (1, 1, 10, 0));
        run.Mgs.Star_touch(1);
        run.TakeShow();
        run.Mgs.Star_touch(1);
        run.Mgs.Star_touch(1);
        Assert.Equal("C0: 3 / 10", run.Next());
        Assert.Null(run.Next());
    }

    [Fact]
    public void Without_collapsing_every_result_is_shown()
    {
        using var run = new RunChallenges(false, false, false, (1, 1, 10, 0));
        run.Mgs.Star_touch(1);
        run.TakeShow();
        run.Mgs.Star_touch(1);
        run.Mgs.Star_touch(1);
        Assert.Equal("C0: 2 / 10", run.Next());
        Assert.Equal("C0: 3 / 10", run.Next());
    }

    [Fact]
    public void Regrouping_puts_results_of_the_same_challenge_together_but_not_across_the_marker()
    {
        // Results are held here, so entries stay in the queue where their order can be read. A
        // pickup of kind 2 gives 5 stars, which takes A from 1 to 6 and B from 0 to 5.
        using var run = new RunChallenges(false, true, true, (1, 1, 10, 0), (1, 2, 10, 0));
        run.Mgs.Star_touch(1);  // A1
        run.Mgs.Star_touch(2);  // A2, B1 (B needs two stars a pickup)
        Assert.Equal(["C0: 1 / 10", "C0: 6 / 10", "C1: 5 / 10"], run.Queue);

        using var marked = new RunChallenges(false, true, true, (1, 1, 10, 0), (1, 2, 10, 0));
        var sl = marked.Fx.Sl;
        var mgs = marked.Mgs;
        // ReturnValue turns a plain challenge number into the stored form that the queue expects,
        // and Get turns it back. Entries 0 and 1 stand for challenges A and B, and -5 for the
        // marker.
        mgs.AddChallengeToQueue(0, 1, "A", "1", "", sl.ReturnValue(0), false, 1);
        mgs.AddChallengeToQueue(0, 0, "", "", "", sl.ReturnValue(-5), false, 0);
        mgs.AddChallengeToQueue(0, 1, "B", "1", "", sl.ReturnValue(1), false, 1);
        mgs.AddChallengeToQueue(0, 1, "A", "2", "", sl.ReturnValue(0), false, 1);
        // The second A stays behind the marker instead of joining the first, since the two belong
        // to different runs.
        Assert.Equal(["A: 1", "marker", "B: 1", "A: 2"], mgs.SortingQueue().Select(r =>
            sl.Get(r.GetRewardButton_onClick_id) == -5 ? "marker" : r.Challenge_result_text + ": " + r.Challenge_result_progress_text));
        mgs.AddChallengeToQueue(0, 1, "B", "0", "", sl.ReturnValue(1), false, 1);
        Assert.Equal(["A", "", "B", "A", "B"], mgs.SortingQueue().Select(r => r.Challenge_result_text));
    }

    [Fact]
    public void Held_results_wait_for_the_lose_screen_and_the_marker_closes_the_run()
    {
        using var run = new RunChallenges(false, true, false, (1, 1, 10, 0));
        run.Mgs.Star_touch(1);
        run.Mgs.Star_touch(1);
        Assert.False(run.TakeShow());
        run.Mgs.Lose();
        Assert.True(run.TakeShow());
        Assert.Equal("C0: 1 / 10", run.Shown);
        Assert.Equal(["C0: 2 / 10", "marker"], run.Queue);
        Assert.Equal("C0: 2 / 10", run.Next());
        Assert.Null(run.Next()); // the marker ends the chain and the queue starts afresh
        Assert.Empty(run.Queue);
        Assert.Equal((0, 0), (run.Mgs.IsAdd, run.Mgs.prewchcount));
    }

    [Fact]
    public void A_held_run_that_queued_nothing_still_ends_with_a_marker_and_the_lose_screen_shows_nothing()
    {
        // The challenge needs 5 stars in a pickup and none is picked up, so the marker is the only
        // entry.
        using var run = new RunChallenges(false, true, false, (1, 5, 10, 0));
        run.Mgs.Lose();
        Assert.Equal(["marker"], run.Queue);
        Assert.Equal(0, run.Mgs.IsAdd);
        Assert.False(run.TakeShow());
    }

    [Fact]
    public void Collapsing_at_the_end_of_a_run_drops_a_repeat_that_a_later_entry_shows_again()
    {
        // The run ends with nothing counted: the end-of-run repeat (0 / 10) equals the reset entry and is dropped.
        using var idle = new RunChallenges(true, true, false, (5, 0, 10, 0));
        idle.Mgs.Lose();
        Assert.True(idle.TakeShow());
        Assert.Equal("C0: 0 / 10", idle.Shown);
        Assert.Null(idle.Next());

        // Two crystals: the first crystal's entry gives way to the second, the repeat (2 / 10) shows, then the reset.
        using var run = new RunChallenges(true, true, false, (5, 0, 10, 0));
        // Each CheckTasks(3) adds one to this type 5 challenge, giving 1 / 10 and then 2 / 10.
        run.Mgs.CheckTasks(3);
        run.Mgs.CheckTasks(3);
        run.Mgs.Lose();
        Assert.True(run.TakeShow());
        Assert.Equal("C0: 2 / 10", run.Shown);
        Assert.Equal("C0: 0 / 10", run.Next());
        Assert.Null(run.Next());
    }

    /// <summary>
    /// Stored numbers are offset by startCount, which a restart changes. Queued ids must be
    /// rewritten to the new base, or they would decode to other challenges.
    /// </summary>
    [Fact]
    public void A_restart_rekeys_the_queue_and_a_claim_shown_before_it_still_pays()
    {
        using var run = new RunChallenges(false, false, false, (1, 1, 1, 0), (1, 1, 10, 0));
        run.Mgs.Star_touch(1); // C0 done, shown; C1 queued
        var coins = run.True(run.Fx.D.Coins);
        run.Fx.Random.Picks.Clear();
        var before = run.Mgs.Results.Select(r => run.True(r.GetRewardButton_onClick_id)).ToArray();
        var oldBase = run.Fx.D.startCount;
        run.Mgs.Lose();
        run.Mgs.StartRestarting();
        run.Mgs.Restart();
        Assert.NotEqual(oldBase, run.Fx.D.startCount);
        // Ids are compared decoded, before and after. The slice cuts the appended 1 off again, and
        // Take ignores entries added behind the earlier ones.
        Assert.Equal(before.Append(1).ToArray()[..before.Length], run.Mgs.Results.Take(before.Length).Select(r => run.True(r.GetRewardButton_onClick_id)));
        // The button was set up for C0 before the restart and must still find it: C0 pays 10 coins
        // and goes to state 3.
        run.Mgs.GetRewardButton!.OnClick.Invoke();
        Assert.Equal(coins + 10, run.True(run.Fx.D.Coins));
        Assert.Equal(3, run.State(0));
    }

    [Fact]
    public void An_entry_with_nothing_to_report_is_never_queued()
    {
        // The two calls differ only in the id. A raw -1 is refused with 0, while the stored form
        // of -1 is accepted with 1.
        using var run = new RunChallenges(false, false, false);
        Assert.Equal(0, run.Mgs.AddChallengeToQueue(0, 0, "", "", "", -1, false, 1));
        Assert.Equal(1, run.Mgs.AddChallengeToQueue(0, 0, "", "", "", run.Fx.Sl.ReturnValue(-1), false, 1));
        Assert.Single(run.Mgs.Results);
    }
}
