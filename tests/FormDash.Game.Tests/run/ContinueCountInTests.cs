using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>The way back into a run after a continue, on the real game scene: a count-in of 3, 2, 1 while the body
/// stands, in which a form can be chosen, and no obstacle nearer than a player needs to read it at the speed reached.</summary>
public class ContinueCountInTests
{
    private static GameRun Running() => ContinueTests.Started("instant", 250, seed: 7);

    private static void LoseAndContinue(GameRun run)
    {
        var mgs = run.Mgs;
        mgs.Obstacle_touch(); // where it stands, or where it crashed on its own
        Assert.True(run.Until(() => ScreenState.ContinueOffered(mgs.Resume_button), 3f), "no continue was offered");
        run.Tap(mgs.Resume_button);
        Assert.False(mgs.IsLose);
    }

    /// <summary>The body's front and the nearest live obstacle or whole crate ahead of it (the distance between them).</summary>
    private static float ClearAhead(GameRun run)
    {
        var mgs = run.Mgs;
        var worn = mgs.Forms.Single(f => f.ActiveSelf).GetComponentInChildren<BoxCollider>()!;
        var (back, front) = (worn.Bounds.Min.Z, worn.Bounds.Max.Z);
        var nearest = float.PositiveInfinity;
        var boxes = new List<BoxCollider>();
        foreach (var tag in new[] { "Obstacle", "Breakable obstacle whole" })
            foreach (var obstacle in run.Scene.FindGameObjectsWithTag(tag))
                foreach (var box in Boxes(obstacle, boxes))
                {
                    if (!box.IsLive || box.IsTrigger) continue;
                    var (min, max) = box.Bounds;
                    if (max.Z < back) continue;
                    nearest = MathF.Min(nearest, min.Z - front);
                }
        return nearest;
    }

    private static List<BoxCollider> Boxes(SceneObject obstacle, List<BoxCollider> into)
    {
        obstacle.GetComponentsInChildren(into);
        return into;
    }

    [Fact]
    public void Both_continues_count_in_3_2_1_while_the_body_stands_and_a_form_can_be_chosen()
    {
        using var run = Running();
        var mgs = run.Mgs;
        run.Seconds(0.6f);
        for (var continued = 1; continued <= 2; continued++)
        {
            mgs.Obstacle_touch();
            Assert.True(run.Until(() => ScreenState.ContinueOffered(mgs.Resume_button), 3f), $"continue {continued} was not offered");
            run.Tap(mgs.Resume_button);
            if (continued == 2)
            {
                // The video continue: the ready panel after the video, whose tap goes on.
                Assert.True(run.Until(() => ScreenState.StartOffered(mgs.Ready_panel), 3f), "the ready panel never showed");
                run.Tap(mgs.Ready_panel!);
            }
            Assert.True(mgs.IsCountingIn);
            var z = mgs.Transform.Position.Z;
            var counts = new List<string>();
            var form = run.True(mgs.Current_form);
            var swapped = false;
            while (mgs.IsCountingIn)
            {
                Assert.True(mgs.Count_in_text!.GameObject.ActiveInHierarchy);
                var shown = mgs.Count_in_text.Value;
                if (counts.Count == 0 || counts[^1] != shown) counts.Add(shown);
                if (!swapped && shown == "2")
                {
                    run.Runtime.Input.KeyPress(Key.Right);
                    swapped = true;
                }
                Assert.Equal(z, mgs.Transform.Position.Z);
                run.Frames(1);
            }
            Assert.Equal(["3", "2", "1"], counts);
            Assert.NotEqual(form, run.True(mgs.Current_form));
            Assert.False(mgs.Count_in_text!.GameObject.ActiveInHierarchy);
            Assert.True(mgs.Move);
            run.Seconds(0.3f);
            Assert.True(mgs.Transform.Position.Z > z);
        }
        Assert.Equal(4f, run.True(mgs.Continued));
        Assert.Empty(run.Problems);
    }

    [Theory]
    [InlineData(3f, 0.4f)]
    [InlineData(3f, 1.3f)]
    [InlineData(6f, 0.7f)]
    [InlineData(9f, 0.5f)]
    [InlineData(12f, 0.9f)]
    public void After_a_continue_the_first_obstacle_is_at_least_a_reading_time_ahead_at_the_speed_reached(float speed, float into)
    {
        using var run = Running();
        var mgs = run.Mgs;
        mgs.Speed = speed;
        // Somewhere along the track: struck where it stands, as a crash anywhere would leave it.
        run.Seconds(into);
        LoseAndContinue(run);
        Assert.True(run.Until(() => mgs.Move, 2f));
        Assert.True(ClearAhead(run) >= speed * MainGameScript.ContinueReadSeconds - 0.01f,
            $"an obstacle {ClearAhead(run):0.00} ahead at speed {speed}");
        // And nothing ends the run within that time, whatever form the body wears.
        run.Seconds(MainGameScript.ContinueReadSeconds - 0.1f);
        Assert.False(mgs.IsLose);
    }

    [Fact]
    public void A_pause_during_the_count_in_holds_it()
    {
        using var run = Running();
        var mgs = run.Mgs;
        LoseAndContinue(run);
        run.Seconds(0.4f);
        run.Tap("Pause button");           // the frame of the tap still runs its time
        var left = mgs.CountInLeft;
        Assert.InRange(left, 0.5f, 1.2f);
        run.Seconds(2f);
        Assert.True(mgs.IsCountingIn);
        Assert.Equal(left, mgs.CountInLeft, 2);
        run.Tap("Pause panel");            // the body stands: the pause ends at once, the count-in goes on
        Assert.True(run.Until(() => mgs.Move, 2f));
    }

    [Fact]
    public void A_new_run_set_up_during_the_count_in_ends_it()
    {
        using var run = Running();
        var mgs = run.Mgs;
        LoseAndContinue(run);
        Assert.True(mgs.IsCountingIn);
        mgs.Initialize(0);
        Assert.False(mgs.IsCountingIn);
        Assert.False(mgs.Count_in_text!.GameObject.ActiveInHierarchy);
        run.Seconds(2f);
        Assert.False(mgs.Move);
    }
}
