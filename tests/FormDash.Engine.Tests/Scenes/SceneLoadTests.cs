/*
 * Checks how the runtime replaces one scene with another, at once or built in the background over
 * several frames. MakeRuntime registers a menu that is built in one step and a game that is built
 * in several, both with a Probe writing to a shared Journal. The tests start the menu, request a
 * load, step frames by hand and read the journal to see which scene was running and in what order
 * the swap happened.
 */
namespace FormDash.Engine.Tests;

public class SceneLoadTests
{
    private static Runtime MakeRuntime(Log log, Journal journal, bool failingBuild = false)
    {
        var runtime = new Runtime(new RandomSource(1), new FileStorage(Path.GetTempPath()), log);
        runtime.Scenes.Register(0, "menu", s =>
        {
            s.Create("menu").AddComponent(new Probe { Journal = journal });
            return [1f];
        });
        runtime.Scenes.Register(1, "game", BuildGame);
        return runtime;

        IEnumerable<float> BuildGame(Scene s)
        {
            // Each yield ends one build step and reports the share done: 0.25, 0.5, 0.75, then 1.
            // The Probe is added only after the last yield.
            for (var i = 0; i < 4; i++)
            {
                s.Create("part " + i);
                journal.Add("built " + i);
                yield return (i + 1) / 4f;
                // Runs when the build is resumed after its second yield, so the failure strikes in
                // the third step with two parts already built.
                if (failingBuild && i == 1) throw new InvalidOperationException("broken scene");
            }
            s.Create("game").AddComponent(new Probe { Journal = journal });
        }
    }

    [Fact]
    public void A_held_background_load_builds_one_step_a_frame_stops_at_0_9_and_swaps_once_allowed()
    {
        var journal = new Journal();
        var runtime = MakeRuntime(new Log(), journal);
        runtime.Start(0);
        runtime.Frame(0.02f);
        var load = runtime.Scenes.LoadSceneAsync(1);
        // Set before the next frame, so the load cannot activate the scene by itself when the
        // build is done.
        load.AllowSceneActivation = false;

        var progress = new List<float>();
        for (var i = 0; i < 8; i++)
        {
            runtime.Frame(0.02f);
            progress.Add(load.Progress);
        }

        // Build progress is scaled by 0.9, so the first step shows 0.25 * 0.9 = 0.225 and a
        // finished build waits at 0.9. Rounding removes float noise.
        Assert.Equal([0.225f, 0.45f, 0.675f, 0.9f, 0.9f, 0.9f, 0.9f, 0.9f], progress.Select(p => MathF.Round(p, 3)));
        Assert.False(load.IsDone);
        Assert.Equal("menu", runtime.ActiveScene!.Name);
        Assert.Contains("update menu", journal.Lines.TakeLast(1));
        Assert.DoesNotContain("awake game", journal.Lines);

        load.AllowSceneActivation = true;
        runtime.Frame(0.02f);
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal("game", runtime.ActiveScene!.Name);
        // The old scene is torn down before the new one wakes, and both close the frame. Start,
        // fixed update and update of the new scene wait for the next frame.
        Assert.Equal(["destroyed menu", "awake game"], journal.Lines.TakeLast(2));
        runtime.Frame(0.02f);
        Assert.Equal(["start game", "fixed game", "update game"], journal.Lines.TakeLast(3));
    }

    [Fact]
    public void A_load_at_once_swaps_at_the_end_of_the_frame_with_a_fresh_build()
    {
        var journal = new Journal();
        var runtime = MakeRuntime(new Log(), journal);
        runtime.Start(0);
        var first = runtime.ActiveScene;
        runtime.Scenes.LoadScene(0);
        // LoadScene only records the request; the swap comes at the end of the next frame, after
        // the old menu's single update.
        Assert.Same(first, runtime.ActiveScene);
        runtime.Frame(0.02f);
        Assert.NotSame(first, runtime.ActiveScene);
        Assert.Equal(2, journal.Count("awake menu"));
        Assert.Equal(1, journal.Count("update menu"));
        // An unregistered index is refused by the call itself, not later in a frame.
        Assert.Throws<ArgumentOutOfRangeException>(() => runtime.Scenes.LoadScene(9));
    }

    [Fact]
    public void A_background_build_that_throws_is_logged_and_the_running_scene_goes_on()
    {
        var journal = new Journal();
        var log = new Log();
        var runtime = MakeRuntime(log, journal, failingBuild: true);
        runtime.Start(0);
        var load = runtime.Scenes.LoadSceneAsync(1);
        for (var i = 0; i < 6; i++) runtime.Frame(0.02f);
        Assert.True(load.Failed);
        Assert.False(load.IsDone);
        Assert.Equal("menu", runtime.ActiveScene!.Name);
        Assert.Equal(1, log.ExceptionCount);
        // One update for each of the six frames: the failed build cost the menu none of them.
        Assert.Equal(6, journal.Count("update menu"));
    }
}
