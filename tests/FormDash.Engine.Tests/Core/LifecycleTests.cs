/*
 * Pins down the order in which component hooks run: awake on creation, start once, then physics
 * steps and updates in each frame, and posing only when a draw is prepared. Tests build a scene
 * through World, run a chosen number of frames and compare the lines that probes and small private
 * components wrote to a journal. The lists are compared whole, so an extra, missing or swapped
 * call fails. Copies, inactive or disabled components, hooks that throw and very long frames are
 * covered as well.
 */
namespace FormDash.Engine.Tests;

public class LifecycleTests
{
    [Fact]
    public void Awake_runs_parents_first_and_start_once_before_the_first_physics_step_then_step_then_frame()
    {
        var journal = new Journal();
        var world = new World(s =>
        {
            var parent = s.Create("parent");
            parent.AddComponent(new Probe { Journal = journal });
            var child = parent.AddChild("child");
            child.AddComponent(new Probe { Journal = journal });
        });
        // No frame has run yet, so the awakes belong to building the scene, while the starts wait
        // for the first frame.
        Assert.Equal(["awake parent", "awake child"], journal.Lines);

        world.Frames(2);

        Assert.Equal(
        [
            "awake parent", "awake child",
            "start parent", "start child", "fixed parent", "fixed child", "update parent", "update child",
            "fixed parent", "fixed child", "update parent", "update child",
        ], journal.Lines);
    }

    [Fact]
    public void A_copy_made_during_a_frame_is_awoken_at_once_and_starts_before_its_first_hook_of_the_next_frame()
    {
        var journal = new Journal();
        var template = Scene.CreateTemplate("copy");
        template.AddComponent(new Probe { Journal = journal });
        var spawner = new Spawner { Template = template };
        // The template's own probe writes nothing, since a template does not awake; only the copy
        // made from it does.
        var world = new World(s => s.Create("spawner").AddComponent(spawner));

        world.Frames(1);

        // The spawner copies during its update, so the copy awakes within that frame but gets
        // neither a start nor an update until the next one.
        Assert.Equal(["awake copy"], journal.Lines);
        world.Frames(1);
        Assert.Equal(["awake copy", "start copy", "fixed copy", "update copy"], journal.Lines);
    }

    [Fact]
    public void Awakes_that_copy_further_trees_awake_every_component_once_each_copy_at_once_in_order()
    {
        var journal = new Journal();
        // Two levels: each outer copy's first component copies an inner tree while it awakes.
        var inner = Scene.CreateTemplate("inner");
        inner.AddComponent(new Probe { Journal = journal });
        inner.AddChild("inner child").AddComponent(new Probe { Journal = journal });
        var outer = Scene.CreateTemplate("outer");
        outer.AddComponent(new CopyOnAwake { Template = inner });
        outer.AddComponent(new Probe { Journal = journal });
        var world = new World(s =>
        {
            s.Create("first").AddComponent(new CopyOnAwake { Template = outer });
            s.Create("second").AddComponent(new Probe { Journal = journal });
            s.Create("third").AddComponent(new CopyOnAwake { Template = outer });
        });
        // One outer copy gives three lines: its first component copies the inner tree, which
        // awakes wholly (parent, then child) before the outer copy's second component, the probe,
        // gets its turn.
        string[] outerCopy = ["awake inner", "awake inner child", "awake outer"];
        Assert.Equal([.. outerCopy, "awake second", .. outerCopy], journal.Lines);

        // Copies made later, by a frame hook, awake the same way.
        world.Scene.Instantiate(outer, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        Assert.Equal([.. outerCopy, "awake second", .. outerCopy, .. outerCopy], journal.Lines);
        world.Frames(1);
        // Each outer copy brings three probes and there are three such copies, so 9 starts plus
        // the one of "second" make 10. A component awoken twice or lost in the nested copying
        // would change this number.
        Assert.Equal(10, journal.Lines.Count(l => l.StartsWith("start ")));
    }

    [Fact]
    public void Posing_hooks_run_only_when_the_host_is_about_to_draw_for_started_enabled_active_components_in_order()
    {
        var journal = new Journal();
        Poser hidden = null!, disabled = null!;
        var world = new World(s =>
        {
            s.Create("first").AddComponent(new Poser { Journal = journal });
            var off = s.Create("hidden");
            hidden = off.AddComponent(new Poser { Journal = journal });
            off.SetActive(false);
            disabled = s.Create("disabled").AddComponent(new Poser { Journal = journal, Enabled = false });
            s.Create("last").AddComponent(new Poser { Journal = journal });
        });
        // Not yet started: nothing to pose.
        world.Runtime.PrepareDraw();
        Assert.Empty(journal.Lines);

        // Frames alone never pose anything; the started components wait for PrepareDraw.
        world.Frames(3);
        Assert.Empty(journal.Lines);
        world.Runtime.PrepareDraw();
        Assert.Equal(["pose first", "pose last"], journal.Lines);

        hidden.GameObject.SetActive(true);
        disabled.Enabled = true;
        // Neither of the two has started so far, and posing needs a started component, so one
        // frame must run between switching them on and preparing the draw.
        world.Frames(1);
        world.Runtime.PrepareDraw();
        Assert.Equal(["pose first", "pose last", "pose first", "pose hidden", "pose disabled", "pose last"], journal.Lines);

        world.Scene.Destroy(hidden.GameObject);
        world.Frames(1);
        world.Runtime.PrepareDraw();
        // Skips the 2 lines of the first draw and the 4 of the second, leaving only what was posed
        // after the destruction.
        Assert.Equal(["pose first", "pose disabled", "pose last"], journal.Lines.Skip(6));
    }

    /// <summary>
    /// Writes a line for each posing call, so the journal shows both whether and in what order
    /// components were posed.
    /// </summary>
    private sealed class Poser : Component, IBeforeDraw
    {
        public Journal Journal = null!;

        public void BeforeDraw() => Journal.Add($"pose {GameObject.Name}");
    }

    /// <summary>
    /// Makes a copy from inside its own awake, which nests one round of awakes in another. Template
    /// must be set before the component awakes, as nothing checks it.
    /// </summary>
    private sealed class CopyOnAwake : Component, IAwake
    {
        public SceneObject Template = null!;

        public void Awake() => Instantiate(Template, default, System.Numerics.Quaternion.Identity);
    }

    [Fact]
    public void An_inactive_object_starts_only_once_it_is_activated_and_gets_no_hooks_meanwhile()
    {
        var journal = new Journal();
        SceneObject? sleeper = null;
        var world = new World(s =>
        {
            sleeper = s.Create("sleeper");
            sleeper.AddComponent(new Probe { Journal = journal });
            sleeper.SetActive(false);
        });
        world.Frames(3);
        Assert.Equal(["awake sleeper"], journal.Lines);

        sleeper!.SetActive(true);
        world.Frames(1);
        sleeper.SetActive(false);
        world.Frames(2);
        sleeper.SetActive(true);
        world.Frames(1);

        // Of the 7 frames run, the object was active in the 4th and the 7th only: two updates and
        // two steps, but a single start, as switching it off and on again does not start it anew.
        Assert.Equal(1, journal.Count("start sleeper"));
        Assert.Equal(2, journal.Count("update sleeper"));
        Assert.Equal(2, journal.Count("fixed sleeper"));
    }

    [Fact]
    public void A_failing_hook_is_logged_and_the_other_components_still_run()
    {
        var journal = new Journal();
        var world = new World(s =>
        {
            s.Create("bad").AddComponent<Thrower>();
            s.Create("good").AddComponent(new Probe { Journal = journal });
        });
        world.Frames(2);
        Assert.Equal(2, journal.Count("update good"));
        // One exception per frame: a component that threw is not switched off but called again in
        // the next frame, and each failure is logged with the hook, the type and the object's
        // name.
        Assert.Equal(2, world.Log.ExceptionCount);
        Assert.Equal(2, world.LogCount("Update of Thrower on 'bad'"));
    }

    [Fact]
    public void One_physics_step_runs_per_fixed_length_of_game_time_and_stalls_are_capped()
    {
        var journal = new Journal();
        var world = new World(s => s.Create("p").AddComponent(new Probe { Journal = journal }), frameTime: 0.01f);
        world.Frames(10);
        // Ten frames of 0.01 s make 0.1 s of game time, and 5 steps in that time mean one step per
        // 0.02 s, so about every other frame runs none.
        Assert.Equal(5, journal.Count("fixed p"));
        Assert.Equal(10, journal.Count("update p"));

        // A single frame of 1 s would hold 50 steps of 0.02 s, but only 8 are run. It still counts
        // as one frame, which makes 11.
        world.Runtime.Frame(1f);
        Assert.Equal(5 + 8, journal.Count("fixed p"));
        Assert.Equal(11, world.Runtime.Time.FrameCount);
    }

    private sealed class Spawner : Component, IUpdate
    {
        public SceneObject Template = null!;
        /// <summary>
        /// Set before the copy is made, so that later updates return early and the journal holds
        /// one copy only.
        /// </summary>
        private bool _done;

        public void Update()
        {
            if (_done) return;
            _done = true;
            Instantiate(Template, default, System.Numerics.Quaternion.Identity);
        }
    }

    private sealed class Thrower : Component, IUpdate
    {
        public void Update() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Each case names one reason why a component cannot start yet and the matching way to lift it.
    /// The first switch below sets up the obstacle and the second removes it, so a new case needs a
    /// branch in both.
    /// </summary>
    [Theory]
    [InlineData("its object activated")]
    [InlineData("its parent activated")]
    [InlineData("the component enabled")]
    [InlineData("moved under an active parent")]
    public void A_component_left_waiting_for_many_frames_starts_in_the_frame_after_it_can(string how)
    {
        var journal = new Journal();
        SceneObject? holder = null, sleeper = null, awake = null;
        Probe? probe = null;
        var world = new World(s =>
        {
            awake = s.Create("awake");
            holder = s.Create("holder");
            sleeper = holder.AddChild("sleeper");
            probe = sleeper.AddComponent(new Probe { Journal = journal });
            switch (how)
            {
                case "its object activated": sleeper.SetActive(false); break;
                // Both cases begin with the holder off and differ only in the way out: one
                // switches the holder on, the other moves the sleeper away from it.
                case "its parent activated" or "moved under an active parent": holder.SetActive(false); break;
                case "the component enabled": probe.Enabled = false; break;
            }
        });
        // Several frames pass so that the component is no longer freshly made when it becomes able
        // to start; it must not have been forgotten by then.
        world.Frames(5);
        Assert.DoesNotContain("start sleeper", journal.Lines);

        // A copy that awakes meanwhile starts at once, the waiting one still waits.
        var copy = Scene.CreateTemplate("copy");
        copy.AddComponent(new Probe { Journal = journal });
        world.Scene.Instantiate(copy, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        world.Frames(1);
        Assert.Contains("start copy", journal.Lines);
        Assert.DoesNotContain("start sleeper", journal.Lines);

        switch (how)
        {
            case "its object activated": sleeper!.SetActive(true); break;
            case "its parent activated": holder!.SetActive(true); break;
            case "the component enabled": probe!.Enabled = true; break;
            // The holder stays inactive here; the sleeper becomes active only because its new
            // parent is.
            case "moved under an active parent": sleeper!.Transform.SetParent(awake!.Transform); break;
        }
        world.Frames(1);
        Assert.Contains("start sleeper", journal.Lines);
    }
}
