/*
 * Exercises the challenge panel against a real menu scene: what the three rows show, what a
 * replacement costs, what a claim pays and what reaches the save file. A save is written first,
 * then the scene starts and loads it, so stored challenges, coins and queued random picks must be
 * in place before the start or the action that reads them. The tests then call the panel and
 * question methods as button presses would, and compare row texts, coins and stored states. Stored
 * numbers are shifted by an offset, so they are compared only after the store or a subtraction of
 * startCount has turned them back into true values.
 */
using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>
/// States in the stored set: 0 waits in the pool, 1 is active, 2 is done with its reward unclaimed,
/// 3 was claimed during a run. Positions 0 to 2 are the panel's slots and later positions are the
/// pool, so a replacement swaps two positions and keeps the length.
/// </summary>
public class ChallengePanelTests
{
    /// <summary>
    /// The action runs on the loaded default record before it is saved and before the scene starts.
    /// Coins and version are written after the set, so they win over anything the set action puts
    /// there. The stored version 1 equals the version of the default set file, which holds ids 0 to
    /// 10 with texts C0 to C10.
    /// </summary>
    private static ChallengeMenuFixture WithSet(Action<SaveLoad> set, float coins = 0, string? setFile = null) =>
        ChallengeMenuFixture.Started(sl =>
        {
            set(sl);
            sl.Set(ref sl.data.Coins, coins);
            sl.Set(ref sl.data.ChallengesVersion, 1);
        }, setFile ?? ChallengeMenuFixture.SetFile(1, 1, ChallengeMenuFixture.Plain()));

    /// <summary>Three active challenges (ids 0 to 2) and a pool of waiting ones (ids 3 and up).</summary>
    private static Action<SaveLoad> Active(params (float Type, float Task, float Max, float Progress, float State)[] slots) => sl =>
    {
        // The slot index doubles as the id and gives the reward 10 + i, so slot 1 holds id 1 and
        // pays 11.
        var set = slots.Select((s, i) => ((float)i, s.State, s.Type, s.Task, s.Max, s.Progress, 10f + i)).ToList();
        // Fills up to eleven entries in state 0. With three slots given, ids 3 to 10 wait at
        // positions 3 to 10, so id and position agree until something is swapped.
        for (var i = slots.Length; i < 11; i++) set.Add((i, 0, 1, 1, 10, 0, 10 + i));
        ChallengeMenuFixture.StoreSet(sl, set.ToArray());
    };

    /// <summary>
    /// Slot 0 has a count of 2 so that a swap can be seen to keep it.
    /// </summary>
    private static readonly Action<SaveLoad> ThreeActive = Active((1, 1, 10, 2, 1), (1, 1, 10, 0, 1), (1, 1, 10, 0, 1));

    [Fact]
    public void First_start_draws_three_distinct_challenges_into_the_slots_and_keeps_the_rest_in_file_order()
    {
        // Built by hand rather than through Started, because the picks have to be queued before
        // the scene starts and draws.
        var fx = new ChallengeMenuFixture();
        fx.Random.Picks.Enqueue(4);  // id 4 into slot 0
        fx.Random.Picks.Enqueue(0);  // id 0 into slot 1
        fx.Random.Picks.Enqueue(8);  // the ninth left, id 10, into slot 2
        fx.WriteSave();
        using var _ = fx.Start();

        Assert.Equal([4f, 0, 10, 1, 2, 3, 5, 6, 7, 8, 9], fx.Ids);
        Assert.Equal([1f, 1, 1, 0, 0, 0, 0, 0, 0, 0, 0], fx.States);
        // The expected version is read from the packaged file, so the test holds when that number
        // changes.
        var packaged = System.Text.Json.JsonDocument.Parse(ChallengeMenuFixture.PackagedSet()).RootElement.GetProperty("Version").GetInt32();
        Assert.Equal(packaged, fx.True(fx.Sl.data.ChallengesVersion)); // the packaged set's version
        Assert.True(fx.DotShown);
        var saved = fx.Reloaded();
        Assert.Equal(11, saved.Challenges.Length);
    }

    [Fact]
    public void Opening_fills_each_row_from_its_slot()
    {
        // One active row at 4 of 10 and two done rows: one with target 0, expected to show a plain
        // completion text, and one at 3 of 3, expected to show its count.
        using var fx = WithSet(Active((1, 1, 10, 4, 1), (2, 30, 0, 0, 2), (6, 20, 3, 3, 2)));
        fx.Panel.OpenChallengePanel();
        Assert.Equal(["C0", "C1", "C2"], fx.Panel.challengestext.Select(t => t.Value));
        Assert.Equal(["10", "11", "12"], fx.Panel.Challenges_reward.Select(t => t.Value));
        Assert.Equal("4 / 10", fx.Panel.Challenge_progress_text[0].Value);
        Assert.Equal(0.4f, fx.Panel.Challenge_progress_image_filled[0].FillAmount, 5);
        // The background fills the rest of the bar from the other end: 4 / 10 gives 0.4 in front
        // and 0.6 behind.
        Assert.Equal(0.6f, fx.Panel.Challenge_progress_image_background[0].FillAmount, 5);
        Assert.Equal(FillOrigin.End, fx.Panel.Challenge_progress_image_background[0].FillOrigin);
        Assert.Equal(0, fx.Panel.Challenge_state[0].Color.A);
        Assert.False(fx.Panel.Challenge_reward_buttons[0].Interactable);
        Assert.Equal("Challenge complete!", fx.Panel.Challenge_progress_text[1].Value);
        Assert.Equal("Progress 3 / 3", fx.Panel.Challenge_progress_text[2].Value);
        Assert.All(new[] { 1, 2 }, k =>
        {
            Assert.Equal(1, fx.Panel.Challenge_state[k].Color.A);
            Assert.True(fx.Panel.Challenge_reward_buttons[k].Interactable);
        });
        fx.Frames(1);
        Assert.Equal("Open", fx.Panel.Challenge_panel!.GetComponent<Animator>()!.State);
    }

    [Fact]
    public void A_count_at_or_past_its_target_is_done_when_the_rows_fill_and_shows_at_most_the_target()
    {
        // 12 of 10: an old save whose count jumped past the target.
        using var fx = WithSet(Active((1, 1, 10, 12, 1), (3, 0, 5, 5, 1), (1, 1, 10, 0, 1)));
        fx.Panel.OpenChallengePanel();
        Assert.Equal([2f, 2, 1], fx.States.Take(3));
        Assert.Equal("Progress 10 / 10", fx.Panel.Challenge_progress_text[0].Value);
        Assert.True(fx.Panel.Challenge_reward_buttons[0].Interactable);
        var saved = fx.Reloaded();
        // The reloaded record comes from another store with its own offset, so its startCount is
        // subtracted here instead of asking the fixture's store.
        Assert.Equal(2, saved.Challenges[0].state - saved.startCount);
        fx.Panel.GetReward(0);
        Assert.Equal(10, fx.Coins);
    }

    [Fact]
    public void A_one_run_count_left_by_an_unfinished_run_starts_again_and_shows_its_count_from_0()
    {
        // Types 4 and 5 lose their counts of 7 and 2 on opening, while a type 1 count survives it,
        // as the 4 / 10 row in the opening test shows.
        using var fx = WithSet(Active((4, 1, 20, 7, 1), (5, 0, 3, 2, 1), (1, 1, 10, 0, 1)));
        fx.Panel.OpenChallengePanel();
        Assert.Equal(0, fx.True(fx.Set[0].progress));
        Assert.Equal(0, fx.True(fx.Set[1].progress));
        // Every line shows its count: a challenge of one run counts from 0 in the next run.
        Assert.Equal("0 / 20", fx.Panel.Challenge_progress_text[0].Value);
        Assert.Equal(0, fx.Panel.Challenge_progress_image_filled[0].FillAmount);
        Assert.Equal(1, fx.Panel.Challenge_progress_image_background[0].FillAmount);
    }

    /// <summary>
    /// The first case sits exactly on the price and ends at 0. The last is one coin short, which
    /// also covers the singular "1 more coin".
    /// </summary>
    [Theory]
    [InlineData(100, true, 0)]
    [InlineData(250, true, 150)]
    [InlineData(99, false, 99)]
    public void Yes_replaces_for_100_coins_only_when_the_player_has_them(float coins, bool replaced, float left)
    {
        using var fx = WithSet(ThreeActive, coins);
        fx.Random.Picks.Enqueue(2); // the third waiting challenge, id 5
        // This only opens the question; coins and slots change when button 1 is pressed.
        fx.Panel.SkipChallenge(0);
        Assert.True(fx.Notifier.IsQuestionOpen);
        // A player short of the price is told how many coins are missing.
        Assert.Equal("Replace this challenge with a new one for 100 coins? A done challenge's reward is lost."
            + (coins < 100 ? "\n" + (100 - coins == 1 ? "1 more coin" : $"{100 - coins} more coins") : ""), fx.Notifier.topNotifyCallBacktext!.Value);
        fx.Notifier.OnButton1Press();
        Assert.Equal(left, fx.Coins);
        Assert.Equal(replaced ? 5 : 0, fx.True(fx.Set[0].id));
        // The coin panel plays "Size" only when the replacement is refused. The trigger may still
        // be pending or already consumed by the animator, so either counts.
        Assert.Equal(!replaced, fx.MenuController.Coins.Transform.Parent!.GameObject.GetComponent<Animator>()!.IsTriggerSet("Size")
            || fx.MenuController.Coins.Transform.Parent!.GameObject.GetComponent<Animator>()!.State == "Size");
        if (!replaced) return;
        // The old challenge waits where the drawn one was, with its count kept; the new one starts from 0.
        Assert.Equal(0, fx.True(fx.Set[5].id));
        Assert.Equal(0, fx.True(fx.Set[5].state));
        Assert.Equal(2, fx.True(fx.Set[5].progress));
        Assert.Equal(1, fx.True(fx.Set[0].state));
        Assert.Equal(left.ToString(), fx.MenuController.Coins.Value);
        Assert.Equal("C5", fx.Panel.challengestext[0].Value);
        var saved = fx.Reloaded();
        Assert.Equal(left, saved.Coins - saved.startCount);
    }

    [Fact]
    public void Repeated_presses_of_yes_replace_once_and_charge_once()
    {
        using var fx = WithSet(ThreeActive, 300);
        var before = fx.Ids;
        fx.Panel.SkipChallenge(1);
        fx.Notifier.OnButton1Press();
        // The first press has closed the question, so this press must not charge again and the
        // press of button 2 must not log "No".
        fx.Notifier.OnButton1Press();
        fx.Notifier.OnButton2Press();
        // No pick is queued, so the drawn id is unknown; the test counts changed positions instead
        // of naming ids.
        Assert.Equal(200, fx.Coins);
        // One swap: slot 1 and one pool position changed places, nothing else moved.
        Assert.Equal(2, before.Zip(fx.Ids).Count(p => p.First != p.Second));
        Assert.DoesNotContain("No", fx.Log.Lines);
    }

    [Fact]
    public void No_logs_and_closes_without_a_change()
    {
        using var fx = WithSet(ThreeActive, 300);
        var ids = fx.Ids;
        fx.Panel.SkipChallenge(1);
        fx.Notifier.OnButton2Press();
        Assert.Equal(ids, fx.Ids);
        Assert.Equal(300, fx.Coins);
        Assert.Contains("No", fx.Log.Lines);
        Assert.False(fx.Notifier.IsQuestionOpen);
        // The question counts as closed at once, but its animator needs time: 20 frames of 0.02 s
        // give it 0.4 s.
        fx.Frames(20);
        Assert.Equal("Closed", fx.Notifier.NotifyCallBackPanel!.GetComponent<Animator>()!.State);
    }

    [Fact]
    public void A_claim_pays_once_and_draws_the_next_challenge()
    {
        using var fx = WithSet(Active((1, 1, 10, 10, 2), (1, 1, 10, 0, 1), (1, 1, 10, 0, 1)), 5);
        fx.Panel.OpenChallengePanel();
        Assert.True(fx.DotShown);
        fx.Panel.GetReward(0);
        // Slot 0 now holds a fresh active challenge, so the second claim finds nothing done: 5 +
        // 10 stays 15.
        fx.Panel.GetReward(0);
        Assert.Equal(15, fx.Coins);
        Assert.Equal(1, fx.True(fx.Set[0].state));
        Assert.NotEqual(0, fx.True(fx.Set[0].id));
        Assert.False(fx.Panel.Challenge_reward_buttons[0].Interactable);
        Assert.False(fx.DotShown);
        var saved = fx.Reloaded();
        Assert.Equal(15, saved.Coins - saved.startCount);
    }

    [Fact]
    public void A_challenge_claimed_during_a_run_is_replaced_free_of_charge_when_the_panel_opens()
    {
        using var fx = WithSet(Active((1, 1, 10, 10, 3), (1, 1, 10, 0, 1), (1, 1, 10, 0, 1)), 40);
        Assert.True(fx.DotShown);
        fx.Panel.OpenChallengePanel();
        Assert.Equal(40, fx.Coins);
        Assert.Equal(1, fx.True(fx.Set[0].state));
        Assert.NotEqual(0, fx.True(fx.Set[0].id));
        // Single also proves that id 0 is still stored exactly once: it went back to the pool as
        // waiting instead of being dropped.
        Assert.Equal(0, fx.Set.Where(c => fx.True(c.id) == 0).Select(c => fx.True(c.state)).Single());
        Assert.False(fx.DotShown);
    }

    [Fact]
    public void Replacing_with_no_waiting_challenge_changes_nothing_and_a_claim_restarts_the_challenge()
    {
        // A stored set of three: nothing waits in the pool.
        using var fx = WithSet(sl => ChallengeMenuFixture.StoreSet(sl, (0, 2, 1, 1, 10, 10, 25), (1, 1, 1, 1, 10, 0, 11), (2, 1, 1, 1, 10, 0, 12)), 150);
        // Calls the replacement directly with its price, then again through the question. 150
        // coins cover the price, so the empty pool is the only reason nothing changes.
        fx.Panel.SkipChallenge_(1, 100);
        fx.Panel.SkipChallenge(1);
        fx.Notifier.OnButton1Press();
        Assert.Equal(150, fx.Coins);
        Assert.Equal([0f, 1, 2], fx.Ids);
        fx.Panel.GetReward(0);
        // The first claim paid 150 + 25 and, with nothing to draw, set the same challenge back to
        // active at 0, so this one pays nothing.
        fx.Panel.GetReward(0);
        Assert.Equal(175, fx.Coins);
        Assert.Equal(1, fx.True(fx.Set[0].state));
        Assert.Equal(0, fx.True(fx.Set[0].progress));
    }

    /// <summary>
    /// Tuples follow StoreSet: id, state, type, task, target, progress, reward. The last set uses
    /// id 40 while the set file's ids end at 10, and like the first it has no waiting entry.
    /// </summary>
    public static TheoryData<string, (float, float, float, float, float, float, float)[]> CraftedSets => new()
    {
        { "two entries", [(0, 1, 1, 1, 10, 3, 10), (1, 2, 1, 1, 10, 10, 11)] },
        { "thirty entries", Enumerable.Range(0, 30).Select(i => ((float)i, i < 3 ? 1f : 0f, 1f, 1f, 10f, 0f, 10f)).ToArray() },
        { "state 7 in a slot", [(0, 7, 1, 1, 10, 3, 10), (1, 1, 1, 1, 10, 0, 11), (2, 1, 1, 1, 10, 0, 12), (3, 0, 1, 1, 10, 0, 13)] },
        { "progress past the target", [(0, 1, 6, 5, 2, 9, 10), (1, 1, 1, 1, 10, 0, 11), (2, 1, 1, 1, 10, 0, 12), (3, 0, 1, 1, 10, 0, 13)] },
        { "id beyond the texts", [(40, 1, 1, 1, 10, 0, 10), (1, 1, 1, 1, 10, 0, 11), (2, 1, 1, 1, 10, 0, 12)] },
    };

    [Theory]
    [MemberData(nameof(CraftedSets))]
    public void A_crafted_stored_set_shows_what_it_can_and_every_button_is_safe(string name, (float, float, float, float, float, float, float)[] set)
    {
        // 500 coins cover three replacements at 100 each, so no press is refused for lack of
        // coins.
        using var fx = WithSet(sl => ChallengeMenuFixture.StoreSet(sl, set), 500);
        fx.Panel.OpenChallengePanel();
        // Visits all three slots even when the set has two entries, so the buttons are also tried
        // on a slot with no challenge behind it.
        for (var k = 0; k < 3; k++)
        {
            fx.Panel.SkipChallenge(k);
            fx.Notifier.OnButton1Press();
            fx.Panel.GetReward(k);
        }
        fx.Panel.CloseChallengePanel();
        fx.Frames(5);
        Assert.Equal(0, fx.Log.ExceptionCount);
        Assert.True(fx.Set.Length == set.Length, name);
        // Every slot that exists holds a shown challenge afterwards, as long as the pool had one to give.
        foreach (var c in fx.Set.Take(Math.Min(3, set.Length))) Assert.Contains(fx.True(c.state), new[] { 1f, 2f });
    }

    [Fact]
    public void A_slot_in_a_state_no_row_can_show_is_replaced_free_when_the_rows_fill()
    {
        // Only id 3 waits, so the draw has one possible result and needs no queued pick. The swap
        // sends id 0 to position 3 as waiting, and 50 coins, less than the price, stay untouched.
        using var fx = WithSet(sl => ChallengeMenuFixture.StoreSet(sl, (0, 7, 1, 1, 10, 3, 10), (1, 1, 1, 1, 10, 0, 11), (2, 1, 1, 1, 10, 0, 12), (3, 0, 1, 1, 10, 0, 13)), 50);
        fx.Panel.OpenChallengePanel();
        Assert.Equal([3f, 1, 2, 0], fx.Ids);
        Assert.Equal([1f, 1, 1, 0], fx.States);
        Assert.Equal("C3", fx.Panel.challengestext[0].Value);
        Assert.Equal(50, fx.Coins);
    }
}
