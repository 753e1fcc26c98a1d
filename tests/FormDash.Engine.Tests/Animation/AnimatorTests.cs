/*
 * Tests how animators play clips, answer triggers and bools, raise events, and come to rest when
 * they have nothing to do. Panel builds a small world around one animated object; the tests set
 * triggers or bools between frames, advance the world with Frames, then read the animator's state
 * and the journal of events. The frame counts rest on a step of about 0.02 seconds: an event at
 * 0.05 comes in a clip's third frame, one at 0.09 in its fifth. Waker and Spawner act from inside
 * an event, which gives work to animators while a frame is still being stepped.
 */
using System.Numerics;

namespace FormDash.Engine.Tests;

public class AnimatorTests
{
    private sealed class Panel
    {
        /// <summary>
        /// The controller has to be built before the world, because the callback given to World
        /// reads it. Journal is ready by then, since property initialisers run before the
        /// constructor body. Object and Animator are filled in by the callback.
        /// </summary>
        public Panel(float speed = 1f)
        {
            // The empty path drives the animator's own object and the other paths name its
            // children. "Half" falls where Badge reaches 1 and "Shown" on the clip's last moment,
            // so a test can tell the middle of the clip from its end.
            var show = new AnimationClip("show", 0.2f)
                .Curve("", AnimatedProperty.ScaleX, (0, 0), (0.2f, 1))
                .Curve("Bar", AnimatedProperty.Fill, (0, 0), (0.2f, 1))
                .Curve("Badge", AnimatedProperty.Active, (0, 0), (0.1f, 1))
                .Event(0.1f, "Half").Event(0.2f, "Shown");
            // "Hidden" lies exactly on the clip's end, the same moment at which the end transition
            // leaves the state, so the event must still get out when the state changes.
            var hide = new AnimationClip("hide", 0.1f)
                .Curve("", AnimatedProperty.Alpha, (0, 1), (0.1f, 0))
                .Event(0.1f, "Hidden");
            // With no curves, the event is the one sign that this clip plays. Looping puts it at
            // 0.05, 0.15, 0.25 seconds and so on.
            var spin = new AnimationClip("spin", 0.1f, loop: true).Event(0.05f, "Tick");
            // "idle", added first, is the state the animator starts in; it and "done" have no
            // clip. A transition without a from state is open from other states too, which is why
            // the one on false is limited to "spin": a bool starts out false, so otherwise it
            // would pull the panel out of "show" or "hide" as well.
            Controller = new AnimatorController("panel")
                .State("idle").State("show", show).State("hide", hide).State("spin", spin).State("done")
                .OnTrigger("Show", "show").OnTrigger("Hide", "hide")
                .OnBool("IsSpinning", true, "spin").OnBool("IsSpinning", false, "idle", from: "spin")
                .OnEnd("hide", "done");
            World = new World(s =>
            {
                Object = s.Create("panel");
                Object.AddComponent<CanvasGroup>();
                Object.AddChild("Bar").AddComponent<Image>();
                Object.AddChild("Badge");
                Animator = Object.AddComponent(new Animator { Controller = Controller, Speed = speed });
                // The probe shares the panel's journal, and so do copies made of this object,
                // which lets a test see the events of several animators in one list.
                Object.AddComponent(new Probe { Journal = Journal, KnownEvents = ["Half", "Shown", "Hidden", "Tick"] });
            });
        }

        public World World { get; }
        public AnimatorController Controller { get; }
        public Journal Journal { get; } = new();
        public SceneObject Object { get; private set; } = null!;
        public Animator Animator { get; private set; } = null!;
        /// <summary>
        /// Filtered afresh on each read, so a test has to read it again after running more frames.
        /// </summary>
        public List<string> Events => Journal.Lines.Where(l => l.StartsWith("event")).ToList();
    }

    [Fact]
    public void A_trigger_plays_the_clip_over_time_with_its_events_at_their_times_and_holds_the_last_pose()
    {
        var p = new Panel();
        // The first frame settles the animator in its starting state, so that the frames counted
        // below begin with the trigger.
        p.World.Frames(1);
        Assert.Equal("idle", p.Animator.State);
        p.Animator.SetTrigger("Show");

        p.World.Frames(1);
        Assert.Equal("show", p.Animator.State);
        // About 0.02 seconds in, the Active curve is still well below 1, so Badge is off.
        Assert.False(p.Object.Transform.Find("Badge")!.GameObject.ActiveSelf);
        // Six frames since the trigger make about 0.12 seconds: past "Half" at 0.1, short of
        // "Shown" at 0.2.
        p.World.Frames(5);
        Assert.Equal(["event Half"], p.Events);
        Assert.True(p.Object.Transform.Find("Badge")!.GameObject.ActiveSelf);
        // Twelve frames make about 0.24 seconds, beyond the clip's end. "show" has no end
        // transition, so the state stays and the curves keep their last values.
        p.World.Frames(6);

        Assert.Equal(["event Half", "event Shown"], p.Events);
        Assert.Equal(1f, p.Object.Transform.LocalScale.X, 4);
        Assert.Equal(1f, p.Object.Transform.Find("Bar")!.GameObject.GetComponent<Image>()!.FillAmount, 4);
        Assert.Equal("show", p.Animator.State);
    }

    [Fact]
    public void Alpha_drives_the_canvas_group_and_an_end_transition_follows_the_clip()
    {
        var p = new Panel();
        p.Animator.SetTrigger("Hide");
        // About 0.16 seconds, enough for the 0.1 second clip and the move to "done". That state
        // has no clip to write alpha, so the 0 left by "hide" remains.
        p.World.Frames(8);
        Assert.Equal(0f, p.Object.GetComponent<CanvasGroup>()!.Alpha, 4);
        Assert.Equal("done", p.Animator.State);
        Assert.Equal(["event Hidden"], p.Events);
    }

    [Theory]
    [InlineData(1f, 10)]
    [InlineData(2f, 5)]
    [InlineData(0.5f, 20)]
    public void Playback_speed_scales_the_clip(float speed, int framesToShown)
    {
        // The clip lasts 0.2 seconds divided by the speed. At speed 2 a frame covers about 0.04
        // seconds of it: four frames reach 0.16 and six reach 0.24. At speed 0.5, 19 frames reach
        // 0.19 and 21 reach 0.21.
        var p = new Panel(speed);
        p.World.Frames(1);
        p.Animator.SetTrigger("Show");
        // One frame short of the clip's end, then one frame past it (frame ends never fall on the end itself).
        p.World.Frames(framesToShown - 1);
        Assert.DoesNotContain("event Shown", p.Events);
        p.World.Frames(2);
        Assert.Contains("event Shown", p.Events);
    }

    [Fact]
    public void Bools_move_between_states_while_they_hold_and_a_looping_clip_repeats_its_events()
    {
        var p = new Panel();
        p.Animator.SetBool("IsSpinning", true);
        Assert.True(p.Animator.GetBool("IsSpinning"));
        // Fifteen frames make about 0.3 seconds, which takes in the ticks at 0.05, 0.15 and 0.25
        // but not the one at 0.35.
        p.World.Frames(15);
        Assert.Equal("spin", p.Animator.State);
        Assert.Equal(3, p.Events.Count(e => e == "event Tick"));

        // Unlike a trigger, a bool is not used up by the transition it opens: the animator stayed
        // in "spin" until the value changed here.
        p.Animator.SetBool("IsSpinning", false);
        p.World.Frames(1);
        Assert.Equal("idle", p.Animator.State);
    }

    [Fact]
    public void Triggers_of_one_frame_are_taken_in_the_order_set_and_one_that_nothing_takes_is_dropped()
    {
        var p = new Panel();
        p.World.Frames(1);
        // Both triggers are taken within one frame: "Hide" leads to "hide", then "Show" leads on
        // to "show". Taken in the opposite order they would end in "hide".
        p.Animator.SetTrigger("Hide");
        p.Animator.SetTrigger("Show");
        p.World.Frames(1);
        Assert.Equal("show", p.Animator.State);

        // "Show" while showing: no transition takes it, so it must not fire later from another state.
        p.Animator.SetTrigger("Show");
        p.World.Frames(1);
        Assert.False(p.Animator.IsTriggerSet("Show"));
        // Were the unused "Show" still pending, it would pull the animator out of "hide" before
        // the clip's end could lead to "done".
        p.Animator.SetTrigger("Hide");
        p.World.Frames(10);
        Assert.Equal("done", p.Animator.State);
    }

    [Fact]
    public void An_animator_at_rest_still_moves_on_a_later_bool_or_a_transition_added_to_its_controller()
    {
        var p = new Panel();
        p.Animator.SetTrigger("Hide");
        p.World.Frames(30);
        Assert.Equal("done", p.Animator.State);

        // Long after it came to rest in a state without a clip: a bool's first value changed on the controller
        // moves it, and so does a bool set on the animator.
        p.Controller.Bool("IsSpinning", true);
        // This animator has not set IsSpinning itself, so it follows the controller's first value.
        // One frame has to be enough to notice the change, even though the animator was at rest.
        p.World.Frames(1);
        Assert.Equal("spin", p.Animator.State);
        // The animator's own value now overrides the controller's true. If it did not, "idle"
        // would be left for "spin" again during the frames that follow.
        p.Animator.SetBool("IsSpinning", false);
        p.World.Frames(20);
        Assert.Equal("idle", p.Animator.State);

        // A transition the controller gains later is taken too.
        p.Controller.OnEnd("idle", "hide");
        // "idle" has no clip to wait for, so its end counts as reached at once and a single frame
        // moves on to "hide".
        p.World.Frames(1);
        Assert.Equal("hide", p.Animator.State);
        p.World.Frames(10);
        Assert.Equal("done", p.Animator.State);

        // A controller put in its place is looked at afresh.
        p.Animator.Controller = new AnimatorController("other").State("a").State("b").OnBool("Go", true, "b");
        p.Animator.Play("a");
        p.Animator.SetBool("Go", true);
        p.World.Frames(1);
        Assert.Equal("b", p.Animator.State);
    }

    /// <summary>On the waker's event: wakes the two other animators as the case says and sets their trigger; logs
    /// each animator's event with the frame it came in.</summary>
    private sealed class Waker : Component, IAnimationEventReceiver
    {
        /// <summary>
        /// Shared by the wakers of a test, so the order of its lines is the order in which events
        /// came in across animators.
        /// </summary>
        public Journal Journal = null!;
        public string How = "";
        public Animator[] Others = [];

        /// <summary>
        /// Names other than "Wake" are only logged, so a waker with no Others serves as a plain
        /// recorder. The frame number is read inside the event and therefore tells in which frame
        /// the animator was stepped.
        /// </summary>
        public bool OnAnimationEvent(string name)
        {
            if (name == "Wake")
                foreach (var other in Others)
                {
                    if (How == "enabled") other.Enabled = true;
                    if (How == "activated") other.GameObject.SetActive(true);
                    other.SetTrigger("Go");
                }
            else Journal.Add($"{name} in frame {Time.FrameCount}");
            return true;
        }
    }

    [Theory]
    [InlineData("at rest")]
    [InlineData("enabled")]
    [InlineData("activated")]
    public void An_animator_given_work_by_an_earlier_ones_event_takes_it_in_the_same_frame_a_later_ones_in_the_next(string how)
    {
        // The event at time 0 in "went" comes in the very frame the state is entered, so its log
        // line dates the moment the animator took the trigger.
        var journal = new Journal();
        AnimatorController Resting(string name) => new AnimatorController(name).State("idle")
            .State("went", new AnimationClip("went", 1f).Event(0, name + " went")).OnTrigger("Go", "went");
        // The tick shows the waker itself is stepped once a frame however the others are woken.
        var wake = new AnimationClip("wake", 1f).Event(0.05f, "Wake").Event(0.09f, "Tick");
        Animator early = null!, late = null!;
        // Creation order decides the result: early is stepped before the waker and late after it.
        // When the waker's event comes, early's turn in that frame has passed and late's is still
        // ahead.
        var world = new World(s =>
        {
            var e = s.Create("early");
            early = e.AddComponent(new Animator { Controller = Resting("early") });
            var w = s.Create("waker");
            w.AddComponent(new Animator { Controller = new AnimatorController("waker").State("wake", wake) });
            var l = s.Create("late");
            late = l.AddComponent(new Animator { Controller = Resting("late") });
            w.AddComponent(new Waker { Journal = journal, How = how, Others = [early, late] });
            e.AddComponent(new Waker { Journal = journal });
            l.AddComponent(new Waker { Journal = journal });
        });
        // Both come to rest in "idle" first, then are put to sleep as the case says.
        world.Frames(1);
        if (how == "enabled") { early.Enabled = false; late.Enabled = false; }
        if (how == "activated") { early.GameObject.SetActive(false); late.GameObject.SetActive(false); }
        world.Frames(1);
        // Only the waker is still awake. The two others count as asleep whether they are at rest,
        // disabled or on an inactive object.
        Assert.Equal(1, world.Scene.Animators.AwakeCount);

        // The waker's event comes in its third frame: the later animator goes on at once, the earlier one next frame.
        world.Frames(3);
        Assert.Equal(["late went in frame 3", "early went in frame 4", "Tick in frame 5"], journal.Lines);
    }

    [Fact]
    public void An_animator_switched_off_mid_clip_goes_on_from_there_once_its_object_is_back_on()
    {
        var p = new Panel();
        p.World.Frames(1);
        p.Animator.SetTrigger("Show");
        // About 0.06 seconds of the clip have played, short of "Half" at 0.1.
        p.World.Frames(3);
        p.Object.SetActive(false);
        p.World.Frames(20);
        Assert.Empty(p.Events);

        p.Object.SetActive(true);
        // Three more frames bring the clip to about 0.12 seconds and past "Half". Had it started
        // over, it would stand at 0.06 and no event would have come.
        p.World.Frames(3);
        Assert.Equal(["event Half"], p.Events);
        p.World.Frames(5);
        Assert.Equal(["event Half", "event Shown"], p.Events);
    }

    [Fact]
    public void An_animator_copied_by_an_event_begins_in_the_next_frame()
    {
        var journal = new Journal();
        // The template belongs to no running scene, so "Born" can come only from a copy. Its event
        // lies at time 0 and marks the copy's first step.
        var born = Scene.CreateTemplate("born");
        born.AddComponent(new Animator { Controller = new AnimatorController("born").State("new", new AnimationClip("new", 1f).Event(0, "Born")) });
        born.AddComponent(new Waker { Journal = journal });
        var world = new World(s =>
        {
            var spawner = s.Create("spawner");
            spawner.AddComponent(new Animator { Controller = new AnimatorController("spawner").State("go", new AnimationClip("go", 1f).Event(0.05f, "Spawn")) });
            spawner.AddComponent(new Spawner { Template = born, Journal = journal });
        });
        // "Spawn" at 0.05 comes in frame 3. The copy is made while that frame's animators are
        // being stepped and waits for frame 4, so its first step never falls in the frame that
        // made it.
        world.Frames(5);
        Assert.Equal(["spawned in frame 3", "Born in frame 4"], journal.Lines);
    }

    private sealed class Spawner : Component, IAnimationEventReceiver
    {
        public SceneObject Template = null!;
        public Journal Journal = null!;

        /// <summary>
        /// The name is not checked, because the clip that drives this object has a single event.
        /// </summary>
        public bool OnAnimationEvent(string name)
        {
            Instantiate(Template, Vector3.Zero, Quaternion.Identity);
            Journal.Add($"spawned in frame {Time.FrameCount}");
            return true;
        }
    }

    [Fact]
    public void Many_animators_at_rest_are_left_alone_until_given_work_and_then_work_as_ever()
    {
        var p = new Panel();
        var copies = new List<Animator>();
        for (var i = 0; i < 30; i++)
            copies.Add(p.World.Scene.Instantiate(p.Object, Vector3.Zero, Quaternion.Identity).GetComponent<Animator>()!);
        p.World.Frames(3);
        // Zero for the panel and its 30 copies: an animator in a state without a clip needs no
        // stepping.
        Assert.Equal(0, p.World.Scene.Animators.AwakeCount);

        // One animator is woken by a trigger and another by Play, which goes to the state without
        // a transition. The other copies must not be woken along with them.
        copies[17].SetTrigger("Hide");
        p.Animator.Play("show");
        p.World.Frames(12);
        Assert.Equal("done", copies[17].State);
        Assert.Equal("show", p.Animator.State);
        // All three lines are in one journal. "Half" and "Hidden" both lie at 0.1 seconds, and the
        // original, made before its copies, comes first.
        Assert.Equal(["event Half", "event Hidden", "event Shown"], p.Events);
        Assert.All(copies.Where(c => c != copies[17]), c => Assert.Equal("idle", c.State));
        // A clip that has played out and holds its last pose counts as rest too, not only a state
        // without a clip.
        Assert.Equal(0, p.World.Scene.Animators.AwakeCount);
    }

    [Fact]
    public void Alpha_goes_to_a_canvas_group_added_while_the_clip_plays_and_colour_to_the_graphic_before()
    {
        var fade = new AnimationClip("fade", 1f).Curve("", AnimatedProperty.Alpha, (0, 1), (1, 0));
        SceneObject obj = null!;
        var world = new World(s =>
        {
            obj = s.Create("fader");
            obj.AddComponent<Image>();
            obj.AddComponent(new Animator { Controller = new AnimatorController("fader").State("fade", fade) });
        });
        // Ten frames take the fade to about 0.2 of its second, so alpha is near 0.8; without a
        // canvas group it goes into the image's colour.
        world.Frames(10);
        var image = obj.GetComponent<Image>()!;
        var imageAlpha = image.Color.A;
        Assert.InRange(imageAlpha, 0.7f, 0.9f);

        var group = obj.AddComponent<CanvasGroup>();
        world.Frames(10);
        // Exact equality is meant: once the group exists, nothing may write the image's alpha. The
        // fade itself runs on and puts about 0.6 into the group after 20 frames.
        Assert.Equal(imageAlpha, image.Color.A);
        Assert.InRange(group.Alpha, 0.5f, 0.7f);
    }

    [Fact]
    public void A_disabled_animator_does_nothing_until_enabled_and_keeps_the_trigger_set_meanwhile()
    {
        var p = new Panel();
        p.World.Frames(1);
        p.Animator.Enabled = false;
        p.Animator.SetTrigger("Show");
        p.World.Frames(20);
        // An enabled animator drops an unused trigger after a frame; a disabled one is not
        // stepped, so the trigger outlasts these 20 frames.
        Assert.Equal("idle", p.Animator.State);
        Assert.Empty(p.Events);

        p.Animator.Enabled = true;
        p.World.Frames(12);
        Assert.Equal("show", p.Animator.State);
        Assert.Equal(["event Half", "event Shown"], p.Events);
    }

    [Fact]
    public void Unknown_names_are_ignored_and_logged_once_per_controller_across_copies()
    {
        var p = new Panel();
        var copy = p.World.Scene.Instantiate(p.Object, Vector3.Zero, Quaternion.Identity).GetComponent<Animator>()!;
        // Six calls name the trigger and three set the bool, over several frames and two animators
        // that share a controller, yet each name may be logged once.
        for (var i = 0; i < 3; i++)
        {
            p.Animator.SetTrigger("Nope");
            copy.SetTrigger("Nope");
            p.Animator.SetBool("Maybe", true);
            Assert.False(p.Animator.GetBool("Maybe"));
            p.World.Frames(1);
        }
        Assert.Equal(1, p.World.LogCount("unknown trigger 'Nope'"));
        Assert.Equal(1, p.World.LogCount("unknown bool 'Maybe'"));
        Assert.Equal(0, p.World.Log.ExceptionCount);
    }

    [Fact]
    public void Runtimes_in_one_process_leave_each_others_animators_alone()
    {
        // Two runtimes, each playing the same shared controller (as scenes share a controller kept in a static).
        var shared = new AnimatorController("shared").State("idle").State("went").OnTrigger("Go", "went");
        // Gives a runtime of its own with one animator on the shared controller. The animator goes
        // through a local because a lambda cannot capture an out parameter.
        World Playing(out Animator animator)
        {
            Animator made = null!;
            var world = new World(s => made = s.Create("shared").AddComponent(new Animator { Controller = shared }));
            animator = made;
            return world;
        }
        var first = Playing(out var firstAnimator);
        var second = Playing(out var secondAnimator);
        first.Frames(2);
        second.Frames(2);
        Assert.Equal(0, first.Scene.Animators.AwakeCount);

        // The second runtime builds controllers of its own: the first runtime's resting animators stay at rest.
        for (var i = 0; i < 5; i++) new AnimatorController("built " + i).State("a").OnTrigger("T", "a");
        // If building controllers touched state common to the process, the first runtime's
        // animator would be stepped again and SteppedCount would not be 0.
        second.Frames(1);
        first.Frames(1);
        Assert.Equal(0, first.Scene.Animators.SteppedCount);
        Assert.Equal("idle", firstAnimator.State);

        // Each logs an unknown name once in its own log.
        firstAnimator.SetTrigger("Nope");
        secondAnimator.SetTrigger("Nope");
        Assert.Equal(1, first.LogCount("unknown trigger 'Nope'"));
        Assert.Equal(1, second.LogCount("unknown trigger 'Nope'"));

        // A change to the controller they share reaches both, as it should.
        shared.OnBool("Far", false, "went");
        // "Far" was never set on either animator and so reads false, which opens the new
        // transition at once; one frame in each runtime is enough.
        first.Frames(1);
        second.Frames(1);
        Assert.Equal("went", firstAnimator.State);
        Assert.Equal("went", secondAnimator.State);
    }

    [Fact]
    public void An_event_no_component_knows_is_logged_once()
    {
        var clip = new AnimationClip("c", 0.1f, loop: true).Event(0.05f, "Nobody");
        var world = new World(s => s.Create("o").AddComponent(new Animator { Controller = new AnimatorController("k").State("c", clip) }));
        // About 0.4 seconds, so the looping clip reaches its event four times while the log may
        // name it once.
        world.Frames(20);
        Assert.Equal(1, world.LogCount("'Nobody'"));
    }

    /// <summary>The game's helper answer: −1 without an animator, 2 after enabling a disabled one, 1 otherwise.</summary>
    private static int SetAnimatorTrigger(SceneObject gm, string trigger)
    {
        var animator = gm.GetComponent<Animator>();
        if (animator is null) return -1;
        // Read before the next line enables the animator; afterwards the answer could only be 1.
        var answer = animator.Enabled ? 1 : 2;
        animator.Enabled = true;
        animator.SetTrigger(trigger);
        return answer;
    }

    [Fact]
    public void The_three_way_helper_answer_is_implementable()
    {
        var p = new Panel();
        p.World.Frames(1);
        var bare = p.World.Scene.Create("bare");
        Assert.Equal(-1, SetAnimatorTrigger(bare, "Show"));
        p.Animator.Enabled = false;
        Assert.Equal(2, SetAnimatorTrigger(p.Object, "Show"));
        Assert.True(p.Animator.Enabled);
        // The call before left the animator enabled, so the same helper now answers 1.
        Assert.Equal(1, SetAnimatorTrigger(p.Object, "Show"));
        p.World.Frames(1);
        Assert.Equal("show", p.Animator.State);
    }
}
