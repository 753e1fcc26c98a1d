/*
 * Checks form swapping on the controller `fx.Mgs`: a side panel and the worn form trade values,
 * panels, slots and the active body. A choice runs in two steps, where the Start method only fires
 * a stage 1 trigger on the control panel and the Complete method does the swap. The tests call
 * Complete directly or through a `For_animator` relay, which turns event names into controller
 * calls. Each test starts its own `GameFixture`, so swaps, flags and triggers do not carry over
 * between tests.
 */
using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>
/// A started fixture holds left 0, worn 1 and right 2. These values also index `Forms` and
/// `fx.Panels`, and the expected results below rest on that.
/// </summary>
public class FormSwitchingTests
{
    /// <summary>
    /// Read in screen order, left, worn, right, through `fx.True`, so a swap shows up as two
    /// neighbours trading places.
    /// </summary>
    private static float[] Values(GameFixture fx) =>
        [fx.True(fx.Mgs.Left_value), fx.True(fx.Mgs.Current_form), fx.True(fx.Mgs.Right_value)];

    /// <summary>
    /// Plays one swap per letter, with any letter other than L counting as a right swap. The
    /// `false` lets the second stage trigger fire, as in an animated choice.
    /// </summary>
    private static void Swap(GameFixture fx, string moves)
    {
        foreach (var move in moves)
            if (move == 'L') fx.Mgs.LeftChooseStage1Complete(false);
            else fx.Mgs.RightChooseStage1Complete(false);
    }

    /// <summary>
    /// Each move trades the worn value with one side: LR goes from 0,1,2 to 1,0,2 and then to
    /// 1,2,0, while LL undoes itself.
    /// </summary>
    [Theory]
    [InlineData("L", 1, 0, 2)]
    [InlineData("LR", 1, 2, 0)]
    [InlineData("LL", 0, 1, 2)]
    [InlineData("R", 0, 2, 1)]
    public void Swaps_exchange_the_form_values_and_the_worn_form(string moves, float left, float body, float right)
    {
        using var fx = GameFixture.Started();
        Swap(fx, moves);
        Assert.Equal([left, body, right], Values(fx));
        // Compares the whole row of flags, so exactly one body may be active: for a worn value of
        // 2 it must read false, false, true.
        Assert.Equal(fx.Mgs.Forms.Select((_, i) => i == (int)body), fx.Mgs.Forms.Select(f => f.ActiveSelf));
        // Each field names the panel showing its value.
        Assert.Equal([fx.Panels[(int)left], fx.Panels[(int)body], fx.Panels[(int)right]],
            new[] { fx.Mgs.Left_panel, fx.Mgs.Middle_panel, fx.Mgs.Right_panel });
    }

    /// <summary>
    /// These six move strings reach all six orders of three values; RL gives 2,0,1 and LRL gives
    /// 2,1,0.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("L")]
    [InlineData("R")]
    [InlineData("LR")]
    [InlineData("RL")]
    [InlineData("LRL")]
    public void Every_arrangement_is_put_back_by_the_next_run(string moves)
    {
        using var fx = GameFixture.Started();
        // Taken before the swaps, because a swap moves panels to other parents; `ToArray` fixes
        // the list now instead of reading the parents later.
        var slots = fx.Panels.Select(p => p.Transform.Parent).ToArray();
        Swap(fx, moves);
        fx.Mgs.Initialize(0);
        Assert.Equal([0f, 1f, 2f], Values(fx));
        Assert.Equal(fx.Panels, new[] { fx.Mgs.Left_panel, fx.Mgs.Middle_panel, fx.Mgs.Right_panel });
        Assert.Equal(slots, fx.Panels.Select(p => p.Transform.Parent));
        Assert.Equal([false, true, false], fx.Mgs.Forms.Select(f => f.ActiveSelf));
    }

    /// <summary>
    /// The argument suppresses the trigger: `true` leaves the control panel's triggers empty,
    /// `false` adds the stage 2 trigger of the side swapped.
    /// </summary>
    [Fact]
    public void A_swap_without_animation_fires_nothing_and_with_it_exactly_the_second_stage()
    {
        using var fx = GameFixture.Started();
        fx.ClearTriggers();
        fx.Mgs.LeftChooseStage1Complete(true);
        Assert.Empty(fx.TriggersOf(fx.Mgs.Control_panel));
        fx.Mgs.RightChooseStage1Complete(false);
        Assert.Equal(["Right choose stage 2"], fx.TriggersOf(fx.Mgs.Control_panel));
    }

    [Fact]
    public void Swapped_panels_end_at_scale_one_and_depth_zero_and_the_crystal_list_is_emptied()
    {
        using var fx = GameFixture.Started();
        fx.Mgs.Left_panel.Transform.LocalScale = new Vector3(0.3f, 0.3f, 0.3f);
        // The body is only a filler entry, there so that the swap has something to empty from the
        // list.
        fx.Mgs.Crystals.Add(fx.Body);
        fx.Mgs.LeftChooseStage1Complete(false);
        Assert.Empty(fx.Mgs.Crystals);
        // The fields are read after the swap, so these are the two panels that traded places; the
        // right one took no part.
        foreach (var panel in new[] { fx.Mgs.Left_panel, fx.Mgs.Middle_panel })
        {
            Assert.Equal(Vector3.One, panel.Transform.LocalScale);
            Assert.Equal(0, panel.Transform.LocalPosition.Z);
        }
        // The former left panel took the middle panel's place (x 10, y 5 under the middle slot).
        Assert.Equal(new Vector3(10, 5, 0), fx.Panels[0].Transform.LocalPosition);
        // The position above is local, so it means the middle place only if the parent changed to
        // the middle slot too.
        Assert.Equal("Slot1", fx.Panels[0].Transform.Parent!.GameObject.Name);
    }

    /// <summary>
    /// The state to set up, and whether a choice may then play. "free" matches no case in the
    /// switch and leaves the started run as it is.
    /// </summary>
    public static TheoryData<string, bool> Refusals => new()
    {
        { "free", true }, { "lost", false }, { "timer", false }, { "touched", false },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Choices_are_refused_while_lost_or_frozen(string state, bool plays)
    {
        using var fx = GameFixture.Started();
        switch (state)
        {
            case "lost": fx.Mgs.IsLose = true; break;
            case "timer": fx.Mgs.Control_freezer_timer = 1.5f; break;
            case "touched": fx.Mgs.Control_freezer_touched = true; break;
        }
        fx.ClearTriggers();
        fx.Mgs.LeftChooseStage1Start();
        Assert.Equal(plays, fx.Fired(fx.Mgs.Control_panel, "Left choose stage 1"));
        // A second choice waits for the first one's swap: the right one is tried once the first trigger is taken.
        fx.ClearTriggers();
        fx.Mgs.RightChooseStage1Start();
        Assert.Equal(plays, fx.Fired(fx.Mgs.Control_panel, "Right choose stage 1"));
    }

    [Fact]
    public void The_animation_event_relay_reaches_the_swap_and_the_info_flags()
    {
        // This relay has its controller set, so an event name it knows returns true and acts on
        // the game, while an unknown name returns false.
        using var fx = GameFixture.Started();
        var relay = fx.Mgs.Control_panel.AddComponent(new For_animator { MGS = fx.Mgs });
        Assert.True(relay.OnAnimationEvent("LeftChooseStage1Complete"));
        Assert.Equal(0, fx.True(fx.Mgs.Current_form));
        relay.StartShowingInfo1();
        // Stopping the second info must leave the first one's flag up, which shows that the two
        // flags are separate.
        relay.StopShowingInfo2();
        Assert.True(fx.Mgs.IsShowingInfo1);
        relay.StopShowingInfo1();
        Assert.False(fx.Mgs.IsShowingInfo1);
        Assert.False(relay.OnAnimationEvent("NoSuchEvent"));
    }

    [Theory]
    [InlineData("LeftChooseStage1Complete")]
    [InlineData("RightChooseStage1Complete")]
    [InlineData("StartShowingInfo1")]
    [InlineData("StartShowingInfo2")]
    [InlineData("FronPanelShowAnimComplete")]
    [InlineData("ChallengeResultPanelAnimationComplete")]
    [InlineData("SurpriseChestPanelPriseOpen")]
    [InlineData("TransitionAnimIsDone")]
    [InlineData("AllTracksStartShowing")]
    public void A_relay_without_its_controller_takes_the_event_and_changes_nothing(string name)
    {
        using var fx = GameFixture.Started();
        var relay = fx.Mgs.Control_panel.AddComponent(new For_animator());
        var form = fx.True(fx.Mgs.Current_form);
        // A copy, since comparing the live list with itself would pass whatever the event did to
        // it.
        var pieces = fx.Mgs.Tracks.ToList();
        fx.ClearTriggers();
        // The event still counts as handled without a controller; the two frames after it give any
        // delayed effect time to show.
        Assert.True(relay.OnAnimationEvent(name));
        fx.Frames(2);
        Assert.Equal(form, fx.True(fx.Mgs.Current_form));
        Assert.False(fx.Mgs.IsShowingInfo1);
        Assert.False(fx.Mgs.IsShowingInfo2);
        Assert.Equal(pieces, fx.Mgs.Tracks);
        Assert.Empty(fx.TriggersOf(fx.Mgs.Control_panel));
        Assert.Equal(1, fx.Scene.Index);
        Assert.Equal(0, fx.Log.ExceptionCount);
    }

    [Fact]
    public void The_cover_panel_event_without_a_restart_or_a_menu_load_does_nothing()
    {
        using var fx = GameFixture.Started();
        // Unlike the relay above, this one has a controller, so the event must do nothing because
        // neither a restart nor a menu load is pending.
        var relay = fx.Mgs.Front_panel.AddComponent(new For_animator { MGS = fx.Mgs });
        var pieces = fx.Mgs.Tracks.ToList();
        relay.FronPanelShowAnimComplete();
        fx.Frames(2);
        Assert.Equal(pieces, fx.Mgs.Tracks);
        Assert.Equal(1, fx.Scene.Index);
    }

    /// <summary>
    /// The answer is -1 when the object has no animator, 2 when the call had to enable it, and 1
    /// when it was already enabled.
    /// </summary>
    [Fact]
    public void Animator_helpers_answer_minus_one_two_or_one()
    {
        using var fx = GameFixture.Started();
        var none = fx.Scene.Create("Plain");
        Assert.Equal(-1, fx.Mgs.SetAnimatorTrigger(none, "Show"));
        Assert.Equal(-1, fx.Mgs.SetAnimatorBool(none, "IsShowing", true));

        var panel = fx.Mgs.Lose_panel;
        var animator = panel.GetComponent<Animator>()!;
        animator.Enabled = false;
        Assert.Equal(2, fx.Mgs.SetAnimatorTrigger(panel, "Show"));
        Assert.True(animator.Enabled);
        Assert.True(animator.IsTriggerSet("Show"));
        // Gives 1 only because the call above left this animator enabled; the relay's own helper
        // needs no controller.
        Assert.Equal(1, new For_animator().SetAnimatorTrigger(panel, "Hide"));

        var booster = fx.Mgs.Buttons[0].GetComponent<Animator>()!;
        booster.Enabled = false;
        Assert.Equal(2, fx.Mgs.SetAnimatorBool(fx.Mgs.Buttons[0], "IsShowing", true));
        Assert.True(booster.GetBool("IsShowing"));
        // The same animator is now enabled, so the second call answers 1 even though it changes
        // the flag.
        Assert.Equal(1, fx.Mgs.SetAnimatorBool(fx.Mgs.Buttons[0], "IsShowing", false));
        Assert.False(booster.GetBool("IsShowing"));
    }
}
