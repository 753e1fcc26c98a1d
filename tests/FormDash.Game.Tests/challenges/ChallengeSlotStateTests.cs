using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>The real menu on stored challenge sets that a run, an old version or a damaged file left in odd states.</summary>
public class ChallengeSlotStateTests
{
    private static float True(ShopRun menu, float offset) => menu.True(offset);

    private static void OpenPanel(ShopRun menu)
    {
        menu.Run.Tap("Challenges button");
        menu.Run.Seconds(0.5f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(3f)]
    [InlineData(7f)]
    [InlineData(-1f)]
    public void A_pool_entry_in_any_state_but_waiting_goes_back_to_waiting_at_the_menu_start(float state)
    {
        using var menu = ShopRun.Start(sl =>
        {
            var pooled = sl.data.Challenges[5];
            sl.Set(ref pooled.state, state);
            sl.Set(ref pooled.type, 1);
            sl.Set(ref pooled.task, 1);
        });
        // Not opened: a run would count it all the same.
        Assert.Equal(0f, True(menu, menu.D.Challenges[5].state));
        var saved = menu.Saved();
        Assert.Equal(0f, saved.Get(saved.data.Challenges[5].state));
        Assert.Equal([1f, 1, 1], menu.D.Challenges.Take(3).Select(c => True(menu, c.state)));
    }

    [Fact]
    public void A_slot_claimed_in_a_run_with_nothing_left_to_draw_starts_its_challenge_again()
    {
        using var menu = ShopRun.Start(sl =>
        {
            sl.data.Challenges = sl.data.Challenges.Take(3).ToArray();
            var claimed = sl.data.Challenges[1];
            sl.Set(ref claimed.state, 3);
            sl.Set(ref claimed.progress, 4);
        });
        OpenPanel(menu);
        var c = menu.D.Challenges[1];
        Assert.Equal(1f, True(menu, c.state));
        Assert.Equal(0f, True(menu, c.progress));
        Assert.Equal(c.Text, menu.Mm.cp!.challengestext[1].Value);
        Assert.False(menu.Mm.cp.Notification!.GetComponent<Animator>()!.GetBool("Show"));
        var saved = menu.Saved();
        Assert.Equal(1f, saved.Get(saved.data.Challenges[1].state));
    }

    [Theory]
    [InlineData(1f, 2f, "Progress 5 / 5", true)]   // a counted challenge past its target is met and shows the target
    [InlineData(7f, 1f, "9 / 5", false)]           // one that no run advances is not met: its count shows as it is
    public void A_count_past_the_target_shows_as_far_as_its_type_completes_it(float type, float state, string line, bool claim)
    {
        using var menu = ShopRun.Start(sl =>
        {
            var slot = sl.data.Challenges[0];
            sl.Set(ref slot.type, type);
            sl.Set(ref slot.task, 1);
            sl.Set(ref slot.maxprogress, 5);
            sl.Set(ref slot.progress, 9);
        });
        OpenPanel(menu);
        var cp = menu.Mm.cp!;
        Assert.Equal(state, True(menu, menu.D.Challenges[0].state));
        Assert.Equal(line, cp.Challenge_progress_text[0].Value);
        Assert.Equal(claim, cp.Challenge_reward_buttons[0].Interactable);
        Assert.Equal(1f, cp.Challenge_progress_image_filled[0].FillAmount);
    }
}
