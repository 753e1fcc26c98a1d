/*
 * Checks which clocks stop when the time scale is 0 and which go on. Make builds a scene with one
 * object whose Clock sums up what its hooks and routine see, next to an animator whose scale grows
 * with time. The tests change the scale directly or through a bound key, run frames of 0.02 s and
 * compare the sums. The last test follows focus changes through the same input queue and through
 * the text form of input scripts.
 */
using System.Collections;
using System.Numerics;

namespace FormDash.Engine.Tests;

/// <summary>A time scale of 0 pauses the game: physics steps, routines and animators stand still, frame hooks see
/// no game time pass, while input and the frames' own time go on.</summary>
public class TimeScaleTests
{
    private sealed class Clock : Component, IUpdate, IFixedUpdate
    {
        public int Updates, Steps;
        public float GameSeconds, FrameSeconds, RoutineSeconds;

        public void Update()
        {
            Updates++;
            GameSeconds += Time.DeltaTime;
            FrameSeconds += Time.UnscaledDeltaTime;
        }

        public void FixedUpdate() => Steps++;

        public IEnumerator Count()
        {
            while (true)
            {
                yield return new WaitForSeconds(0.1f);
                RoutineSeconds += 0.1f;
            }
        }
    }

    private static (World World, Clock Clock, Animator Animator) Make()
    {
        Clock clock = null!;
        Animator animator = null!;
        var world = new World(s =>
        {
            var o = s.Create("clock");
            clock = o.AddComponent<Clock>();
            // The curve runs from 0 to 10 in 10 seconds, so the x scale reads directly as the
            // seconds of animation played.
            animator = o.AddComponent(new Animator
            {
                Controller = new AnimatorController("grow").State("grow",
                    new AnimationClip("grow", 10f).Curve("", AnimatedProperty.ScaleX, (0, 0), (10f, 10f))),
            });
            s.Keys.BindWithoutControl(Key.P, () => s.Runtime.Time.TimeScale = s.Runtime.Time.Paused ? 1 : 0);
        }, frameTime: 0.02f);
        // The routine is started after one frame, and that frame is part of all later totals: 1 +
        // 50 + 100 gives the 151 updates expected below.
        world.Frames(1);
        clock.StartRoutine(clock.Count());
        return (world, clock, animator);
    }

    [Fact]
    public void WhilePausedNothingOfTheGameMovesButTheFramesGoOn()
    {
        var (world, clock, animator) = Make();
        world.Frames(50);
        var time = world.Runtime.Time;
        var before = (clock.Steps, clock.GameSeconds, clock.RoutineSeconds, animator.Transform.LocalScale.X, time.TimeSinceStart, time.FixedStepCount);

        time.TimeScale = 0;
        world.Frames(100);
        Assert.Equal(before, (clock.Steps, clock.GameSeconds, clock.RoutineSeconds, animator.Transform.LocalScale.X, time.TimeSinceStart, time.FixedStepCount));
        Assert.Equal(151, clock.Updates);
        Assert.Equal(151 * 0.02f, clock.FrameSeconds, 3);
        Assert.Equal(151 * 0.02f, time.UnscaledTimeSinceStart, 3);

        time.TimeScale = 1;
        world.Frames(50);
        // Frames at scale 1 are 1 + 50 before the pause and 50 after it: 101 steps and 2.02 s of
        // game time. The 100 paused frames add nothing and are not made up for later.
        Assert.Equal(100 * 0.02f + 0.02f, clock.GameSeconds, 3);
        Assert.Equal(101, clock.Steps);
        Assert.Equal(2.0f, animator.Transform.LocalScale.X, 1);
    }

    [Fact]
    public void APauseByInputTakesEffectFromTheNextFrameAndASceneStartEndsIt()
    {
        var (world, clock, _) = Make();
        var time = world.Runtime.Time;
        world.Runtime.Input.KeyPress(Key.P);
        // The key press is only queued at this point; the binding that sets the scale runs within
        // the next frame.
        var steps = clock.Steps;
        world.Frames(1);
        // The frame that read the key ran wholly at the old scale.
        Assert.True(time.Paused);
        Assert.Equal(steps + 1, clock.Steps);
        world.Frames(10);
        Assert.Equal(steps + 1, clock.Steps);

        // The scale is still 0 here, and nothing but the start of the scene sets it back.
        world.Runtime.Scenes.LoadScene(0);
        world.Frames(1);
        Assert.False(time.Paused);
        Assert.Throws<ArgumentOutOfRangeException>(() => time.TimeScale = -1);
        Assert.Throws<ArgumentOutOfRangeException>(() => time.TimeScale = float.NaN);
    }

    [Fact]
    public void AFocusChangeReachesTheSceneAsAnInputEvent()
    {
        var seen = new List<bool>();
        var world = new World(s => s.FocusChanged += seen.Add);
        world.Runtime.Input.Focus(false);
        // Input is queued and delivered by the next frame, so the listener has heard nothing yet.
        Assert.Empty(seen);
        world.Frames(1);
        world.Runtime.Input.Focus(true);
        world.Frames(1);
        Assert.Equal([false, true], seen);
        // An event written as a script line for frame 5 must read back as the same event, while an
        // unknown word is refused with a message naming the accepted ones.
        Assert.True(InputScript.TryParseLine(InputScript.Format(5, InputEvent.FocusChange(false)), 1, out var e, out _));
        Assert.Equal(InputEvent.FocusChange(false), e!.Value.Event);
        Assert.False(InputScript.TryParseLine("5 focus away", 1, out _, out var error));
        Assert.Contains("focus takes 'lost' or 'gained'", error);
    }
}
