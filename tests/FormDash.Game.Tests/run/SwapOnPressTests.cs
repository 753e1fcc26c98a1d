using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>A form choice on the real game scene, through the keys and the control panel's real animations: the body
/// wears the chosen form in the frame of the press or the next, a press made before the last one's swap is kept and
/// carried out after it, and nothing is done or kept while the controls are frozen or the run is lost.</summary>
public class SwapOnPressTests
{
    private static GameRun Running()
    {
        var run = new GameRun(seed: 5, ads: "none");
        run.Ready();
        run.Tap(run.Mgs.Start_info_panel);
        Assert.True(run.Mgs.Move);
        return run;
    }

    private static int Worn(GameRun run) => Array.FindIndex(run.Mgs.Forms, f => f.ActiveSelf);

    /// <summary>Feeds <paramref name="key"/> before the next frame and counts the frames run until the body wears
    /// another form (0: the frame that handled the press shows it); -1 when it does not within 30 frames.</summary>
    private static int FramesToForm(GameRun run, Key key)
    {
        var before = Worn(run);
        run.Runtime.Input.KeyPress(key);
        for (var frame = 0; frame < 30; frame++)
        {
            run.Frames(1);
            if (Worn(run) != before) return frame;
        }
        return -1;
    }

    [Theory]
    [InlineData(Key.Left)]
    [InlineData(Key.Right)]
    [InlineData(Key.A)]
    public void The_body_wears_the_chosen_form_in_the_frame_of_the_press_or_the_next(Key key)
    {
        using var run = Running();
        var frames = FramesToForm(run, key);
        Assert.InRange(frames, 0, 1);
        // And again at once, while the first swap's panels are still settling.
        frames = FramesToForm(run, key);
        Assert.InRange(frames, 0, 1);
        Assert.Empty(run.Problems);
    }

    /// <summary>Presses <paramref name="moves"/> (L, R) <paramref name="apart"/> frames apart, then lets the panels
    /// settle; answers the form values left, worn, right.</summary>
    private static float[] Pressed(GameRun run, string moves, int apart)
    {
        foreach (var move in moves)
        {
            run.Runtime.Input.KeyPress(move == 'L' ? Key.Left : Key.Right);
            run.Frames(Math.Max(apart, 0));
        }
        run.Seconds(0.5f);
        var mgs = run.Mgs;
        return [run.True(mgs.Left_value), run.True(mgs.Current_form), run.True(mgs.Right_value)];
    }

    [Theory]
    // From 0, 1, 2: a left then a right give 1, 2, 0; two lefts bring 0, 1, 2 back.
    [InlineData("LR", 4, 1, 2, 0)]     // 60 ms apart: each press is a swap of its own
    [InlineData("LL", 4, 0, 1, 2)]
    [InlineData("LR", 1, 1, 2, 0)]     // in consecutive frames
    [InlineData("LR", 0, 1, 2, 0)]     // in the same frame: the second is kept until the first has swapped
    [InlineData("LL", 0, 0, 1, 2)]
    [InlineData("LRL", 0, 2, 1, 0)]
    [InlineData("LR", 7, 1, 2, 0)]     // 120 ms apart
    public void Every_press_of_a_quick_series_is_a_swap(string moves, int apart, float left, float worn, float right)
    {
        using var run = Running();
        Assert.Equal([left, worn, right], Pressed(run, moves, apart));
        Assert.Equal((int)worn, Worn(run));
        // Each field still names the panel of its value, and every panel is back home in its slot.
        var mgs = run.Mgs;
        foreach (var (panel, value) in new[] { (mgs.Left_panel, left), (mgs.Middle_panel, worn), (mgs.Right_panel, right) })
            Assert.Equal((Form)value, panel.GetComponent<FormShape>()!.Form);
        foreach (var slot in new[] { "Left slot", "Middle slot", "Right slot" })
            Assert.Equal(1f, mgs.Control_panel.Transform.Find(slot)!.LocalScale.X, 3);
        Assert.Empty(run.Problems);
    }

    public static TheoryData<string> Refusals => new() { "frozen", "frozen, the countdown not yet begun", "lost" };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Presses_while_frozen_or_lost_do_nothing_and_are_not_kept_for_later(string state)
    {
        using var run = Running();
        var mgs = run.Mgs;
        switch (state)
        {
            case "frozen": mgs.Control_freezer_timer = 1f; mgs.Control_freezer_touched = true; break;
            case "frozen, the countdown not yet begun": mgs.Control_freezer_timer = 1f; break;
            case "lost": mgs.Obstacle_touch(); break;
        }
        var worn = Worn(run);
        foreach (var key in new[] { Key.Left, Key.Right, Key.Left })
        {
            run.Runtime.Input.KeyPress(key);
            run.Frames(2);
        }
        Assert.Equal(worn, Worn(run));
        // Once free again, nothing pressed meanwhile comes out of hiding.
        mgs.Control_freezer_timer = 0;
        mgs.Control_freezer_touched = false;
        mgs.IsLose = false;
        run.Seconds(0.5f);
        Assert.Equal(worn, Worn(run));
        Assert.InRange(FramesToForm(run, Key.Left), 0, 1);
    }

    [Fact]
    public void A_press_kept_for_after_the_swap_is_dropped_when_the_run_is_lost_before_it()
    {
        using var run = Running();
        var mgs = run.Mgs;
        // Two presses before the frame: the first goes on its way, the second waits for its swap.
        mgs.LeftChooseStage1Start();
        mgs.RightChooseStage1Start();
        // The run is lost before the animation's event swaps: the swap on its way is still made, the kept press not.
        mgs.Obstacle_touch();
        run.Frames(3);
        Assert.Equal([1f, 0f, 2f], new[] { run.True(mgs.Left_value), run.True(mgs.Current_form), run.True(mgs.Right_value) });
    }

    [Fact]
    public void A_restart_forgets_presses_kept_from_the_run_before()
    {
        using var run = Running();
        var mgs = run.Mgs;
        mgs.LeftChooseStage1Start();
        mgs.RightChooseStage1Start();
        mgs.Obstacle_touch();
        mgs.Initialize(0);
        run.Seconds(0.5f);
        Assert.Equal([0f, 1f, 2f], new[] { run.True(mgs.Left_value), run.True(mgs.Current_form), run.True(mgs.Right_value) });
        Assert.InRange(FramesToForm(run, Key.Right), 0, 1);
    }
}
