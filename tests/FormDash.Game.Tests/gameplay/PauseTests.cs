using System.Globalization;
using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>The run's pause: the pause key and a focus loss stop game time, the panel takes the input, a resume
/// counts in while the body runs, and a paused run goes on exactly as if it had never stopped.</summary>
public class PauseTests
{
    private static RunPause Pause(GameRun run) => run.Scene.FindComponent<RunPause>()!;

    private static GameRun Running(int seed)
    {
        var run = new GameRun(seed: seed);
        run.Ready();
        run.Key(Key.Space);
        Assert.True(run.Mgs.Move, "the run did not start");
        return run;
    }

    /// <summary>The run's state as numbers: where the body is and how fast, the counters, the clocks.</summary>
    private static string State(GameRun run)
    {
        var m = run.Mgs;
        var t = run.Runtime.Time;
        return string.Create(CultureInfo.InvariantCulture,
            $"z={m.Transform.Position.Z:R} x={m.Transform.Position.X:R} speed={m.Speed:R} points={run.True(m.Points_count):R} " +
            $"stars={run.True(m.sl.data.Stars):R} form={run.True(m.Current_form):R} lose={m.IsLose} move={m.Move} " +
            $"gates={run.Runtime.Metrics.Count("gatesPassed")} lost={run.Runtime.Metrics.Count("runsLost")} " +
            $"steps={t.FixedStepCount} time={t.TimeSinceStart:R}");
    }

    [Fact]
    public void APausedRunGoesOnExactlyAsIfItHadNeverStopped()
    {
        using var paused = Running(3);
        using var straight = Running(3);
        paused.Frames(100);
        straight.Frames(100);
        Assert.Equal(State(straight), State(paused));

        // The frame that reads the key runs at full speed; from the next on, nothing of the run moves.
        paused.Key(Key.P);
        straight.Frames(1);
        Assert.True(Pause(paused).IsPaused);
        var still = State(paused);
        paused.Frames(300);
        Assert.Equal(still, State(paused));

        // A resume counts in first, and the run stays still through it.
        paused.Key(Key.Space);
        Assert.True(Pause(paused).IsCountingIn);
        var countIn = 1;
        while (paused.Runtime.Time.Paused)
        {
            paused.Frames(1);
            countIn++;
            Assert.True(countIn < 200, "the count-in never ended");
        }
        Assert.InRange(countIn * GameRun.Frame, RunPause.CountInSeconds - 0.05f, RunPause.CountInSeconds + 0.05f);
        Assert.Equal(still, State(paused));
        Assert.False(paused.Scene.Find("Pause panel")!.ActiveInHierarchy);

        // Ten seconds on, through gates and the loss of a body nobody steers, the two runs are one.
        for (var i = 0; i < 600; i++)
        {
            paused.Frames(1);
            straight.Frames(1);
        }
        Assert.Equal(State(straight), State(paused));
        Assert.True(paused.Runtime.Metrics.Count("runsLost") + paused.Runtime.Metrics.Count("gatesPassed") > 0);
    }

    [Fact]
    public void AFocusLossPausesAndThePanelTakesTheKeysUntilAClickResumes()
    {
        using var run = Running(4);
        run.Frames(30);
        run.Runtime.Input.Focus(false);
        run.Frames(1);
        Assert.True(Pause(run).IsPaused);
        Assert.True(run.Scene.Find("Pause panel")!.ActiveInHierarchy);

        // Coming back does not resume: the player does. Keys of the run's controls are covered by the panel.
        run.Runtime.Input.Focus(true);
        run.Frames(1);
        var form = run.True(run.Mgs.Current_form);
        foreach (var key in new[] { Key.Left, Key.Right, Key.A, Key.D }) run.Key(key);
        run.Frames(30);
        Assert.True(Pause(run).IsPaused && !Pause(run).IsCountingIn);
        Assert.Equal(form, run.True(run.Mgs.Current_form));

        run.Tap("Pause panel");
        Assert.True(Pause(run).IsCountingIn);
        // During the count-in a press changes nothing; a second focus loss pauses again.
        run.Key(Key.Space);
        Assert.True(Pause(run).IsCountingIn);
        run.Runtime.Input.Focus(false);
        run.Frames(1);
        Assert.True(Pause(run).IsPaused && !Pause(run).IsCountingIn);
        run.Key(Key.P);
        Assert.True(run.Until(() => !run.Runtime.Time.Paused, 3f));
        Assert.True(run.Mgs.Move);
    }

    [Fact]
    public void APauseOverTheLosePanelLeavesItAsItWasAndResumesAtOnce()
    {
        using var run = Running(5);
        Assert.True(run.Until(() => ScreenState.LoseShown(run.Mgs.Lose_panel), 60f), "the body never lost");
        run.Frames(90);
        var lose = run.Mgs.Lose_panel;
        string Panel() => $"{lose.GetComponent<Animator>()!.State} {lose.GetComponent<CanvasGroup>()!.Alpha:R} " +
            $"{run.Mgs.Resume_button.ActiveInHierarchy} {run.Mgs.Resume_button.GetComponent<CanvasGroup>()!.Alpha:R} {run.True(run.Mgs.Continued):R}";
        var before = Panel();

        run.Runtime.Input.Focus(false);
        run.Frames(120);
        Assert.True(Pause(run).IsPaused);
        // Enter would continue or restart under the panel; it resumes the pause instead, at once (the body is not running).
        run.Key(Key.Enter);
        Assert.False(Pause(run).IsPaused);
        Assert.False(Pause(run).IsCountingIn);
        run.Frames(1);
        Assert.False(run.Runtime.Time.Paused);
        Assert.Equal(before, Panel());
        Assert.True(run.Mgs.IsLose);
    }

    /// <summary>Where the counter panels at the top stand and how much of them shows.</summary>
    private static string Counters(GameRun run) => string.Join(" ", new[] { "Stars panel", "Coins panel" }.Select(name =>
    {
        var panel = run.Scene.Find(name)!;
        return string.Create(CultureInfo.InvariantCulture, $"{name}: y={panel.Transform.LocalPosition.Y:R} a={panel.GetComponent<CanvasGroup>()!.Alpha:R} {panel.GetComponent<Animator>()!.State}");
    }));

    private static void AssertCountersWhole(GameRun run)
    {
        foreach (var name in new[] { "Stars panel", "Coins panel" })
        {
            var panel = run.Scene.Find(name)!;
            Assert.Equal(GameAnimations.CounterShownY, panel.Transform.LocalPosition.Y);
            Assert.Equal(1f, panel.GetComponent<CanvasGroup>()!.Alpha);
        }
    }

    [Fact]
    public void TheCountersReadWholeWhilePausedAndGoOnFromWhereTheirAnimationStood()
    {
        using var paused = Running(3);
        using var straight = Running(3);
        // The counters slide out of sight soon after the start: catch them half-way.
        float StarAlpha() => paused.Scene.Find("Stars panel")!.GetComponent<CanvasGroup>()!.Alpha;
        for (var i = 0; i < 300 && StarAlpha() >= 1f; i++)
        {
            paused.Frames(1);
            straight.Frames(1);
        }
        paused.Frames(3);
        straight.Frames(3);
        Assert.InRange(StarAlpha(), 0.01f, 0.99f);
        Assert.Equal(Counters(straight), Counters(paused));

        paused.Key(Key.P);
        straight.Frames(1);
        Assert.True(Pause(paused).IsPaused);
        var still = State(paused);
        paused.Frames(1);
        AssertCountersWhole(paused);
        paused.Frames(120);
        AssertCountersWhole(paused);

        paused.Key(Key.Space);
        for (var i = 0; paused.Runtime.Time.Paused; i++)
        {
            AssertCountersWhole(paused);
            paused.Frames(1);
            Assert.True(i < 200, "the count-in never ended");
        }
        // Nothing of the run moved, and the counters are back where their animation had them.
        Assert.Equal(still, State(paused));
        Assert.Equal(Counters(straight), Counters(paused));
        for (var i = 0; i < 60; i++)
        {
            paused.Frames(1);
            straight.Frames(1);
            Assert.Equal(Counters(straight), Counters(paused));
        }
        Assert.Equal(State(straight), State(paused));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RNeitherResumesNorRestartsUnderThePausePanel(bool lost)
    {
        using var run = Running(5);
        if (lost) Assert.True(run.Until(() => ScreenState.LoseShown(run.Mgs.Lose_panel), 60f), "the body never lost");
        else run.Frames(30);
        var scene = run.Scene;
        run.Runtime.Input.Focus(false);
        run.Frames(1);
        Assert.True(Pause(run).IsPaused);

        run.Key(Key.R);
        run.Frames(30);
        Assert.True(Pause(run).IsPaused && !Pause(run).IsCountingIn, "R resumed the pause");

        run.Key(Key.Escape);
        Assert.True(run.Until(() => !run.Runtime.Time.Paused, 3f));
        run.Frames(10);
        Assert.Same(scene, run.Scene);
        Assert.True(run.Mgs.Front_panel.GetComponent<CanvasGroup>()!.Alpha <= 0, "a restart began under the pause panel");
        Assert.True(lost ? run.Mgs.IsLose : run.Mgs.Move);
    }
}
