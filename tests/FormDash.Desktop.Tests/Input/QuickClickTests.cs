/*
 * Tests the path of a click from the window's polls to a button in the scene, and the pacing that
 * makes those polls happen between frames. FakeWindow plays back a list of polls, InputBridge.Poll
 * queues pointer events from the poll just made, and the next runtime.Frame dispatches them.
 * FramePacer ties these together by calling the window's poll and the bridge's read in turn while
 * it waits. Its time comes from FakeClock, so waits take no real time and their lengths can be
 * checked exactly.
 */
using System.Numerics;
using FormDash.Engine;

namespace FormDash.Desktop.Tests;

/// <summary>A click whose press and release come between two frames is still a click: the host reads the window
/// after every poll while a frame waits, and the bridge turns each poll's edges into pointer events.</summary>
public class QuickClickTests
{
    /// <summary>
    /// With no slots there is no pad to ask, so the keys and clicks seen in a test come from the
    /// window alone. Other test classes use it for their bridges too.
    /// </summary>
    internal sealed class NoPads : IGamepads
    {
        public int Slots => 0;
        public bool IsAvailable(int pad) => false;
        public string Name(int pad) => "";
        public bool IsPressed(int pad, PadButton button) => false;
        public float StickX(int pad) => 0;
    }

    /// <summary>A clock that sleeps by moving on.</summary>
    internal sealed class FakeClock
    {
        /// <summary>
        /// The start is the base of the times expected below: a wait of 0.016 s ends at 100.016.
        /// </summary>
        public double Now = 100;
        public double Clock() => Now;
        public void Sleep(double seconds) => Now += seconds;
    }

    /// <summary>
    /// A started scene with one button, whose clicks are noted with the number of the frame that
    /// delivered them.
    /// </summary>
    private static (Runtime Runtime, List<string> Clicks) ButtonScene()
    {
        var clicks = new List<string>();
        var runtime = new Runtime(new RandomSource(1), new FileStorage(Path.GetTempPath()), new Log());
        runtime.Scenes.Register(0, "buttons", scene =>
        {
            var canvas = scene.Create("canvas");
            canvas.AddComponent(new Canvas());
            canvas.AddComponent(new UiRect { Size = new Vector2(1080, 1920) });
            var button = canvas.AddChild("button");
            button.AddComponent(new UiRect { Size = new Vector2(400, 200) });
            button.AddComponent(new Button()).OnClick.AddListener(() => clicks.Add($"click@{scene.Runtime.Time.FrameCount}"));
            return [1f];
        });
        runtime.Start(0);
        return (runtime, clicks);
    }

    private static readonly WindowPoll Quiet = WindowPoll.Quiet;
    private static readonly WindowPoll WentDown = WindowPoll.WentDown;
    private static readonly WindowPoll WentUp = WindowPoll.WentUp;

    [Fact]
    public void A_press_and_a_release_at_two_polls_within_one_frame_make_one_click_in_the_next_frame()
    {
        var (runtime, clicks) = ButtonScene();
        var window = new FakeWindow(Quiet, WentDown, WentUp, Quiet);
        var bridge = new InputBridge(new Log(), new NoPads(), window);
        var clock = new FakeClock();
        var pacer = new FramePacer(1 / 60.0, clock.Clock, clock.Sleep);
        var box = CanvasView.Fit(540, 960);

        pacer.FrameStarted();
        runtime.Frame(1 / 60f);
        clock.Now += 0.004; // the frame's own work
        // The frame has used 4 ms of about 16.7, so the remaining wait has room for all four
        // scripted polls. The press and the release are seen by separate reads and queued in that
        // order.
        var reads = pacer.WaitForNextFrame(window.Poll, () => bridge.Poll(runtime.Input, box));
        Assert.True(reads >= 5, $"only {reads} reads while the frame waited");
        // Reading only queues the events; nothing reaches the button until a frame runs.
        Assert.Empty(clicks);

        pacer.FrameStarted();
        runtime.Frame(1 / 60f);
        // Frame 1 ran before the wait, so the queued click belongs to frame 2.
        Assert.Equal(["click@2"], clicks);
    }

    [Fact]
    public void Edges_of_a_press_and_a_release_seen_at_one_poll_still_make_a_click()
    {
        var (runtime, clicks) = ButtonScene();
        // Both edges are set while Down is not, so a bridge that looked only at the held state
        // would miss the click.
        var window = new FakeWindow(new WindowPoll(Pressed: true, Released: true));
        var bridge = new InputBridge(new Log(), new NoPads(), window);
        window.Poll();
        bridge.Poll(runtime.Input, CanvasView.Fit(540, 960));
        runtime.Frame(1 / 60f);
        Assert.Single(clicks);
    }

    [Fact]
    public void A_release_missed_by_the_window_ends_the_press_once_the_button_is_no_longer_held()
    {
        var (runtime, clicks) = ButtonScene();
        // No poll here reports a release: the button goes down, is held, and is then simply up.
        // The bridge has to end the press from the third poll's state.
        var window = new FakeWindow(WentDown, WindowPoll.Held, Quiet);
        var bridge = new InputBridge(new Log(), new NoPads(), window);
        var box = CanvasView.Fit(540, 960);
        for (var i = 0; i < 3; i++)
        {
            window.Poll();
            bridge.Poll(runtime.Input, box);
        }
        runtime.Frame(1 / 60f);
        Assert.Single(clicks);
        // An empty queue shows that the one frame took all the events of the three polls.
        Assert.Equal(0, runtime.Input.Pending);
    }

    [Fact]
    public void The_pacer_keeps_the_cadence_and_a_late_frame_waits_for_nothing()
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(0.016, clock.Clock, clock.Sleep);
        var polls = 0;
        pacer.FrameStarted();
        clock.Now += 0.004;
        var reads = pacer.WaitForNextFrame(() => polls++, () => { });
        // There is one read more than there are polls, so even a wait without a poll reads the
        // window once.
        Assert.Equal(reads - 1, polls);
        Assert.Equal(100.016, clock.Now, 6); // polled until the next frame was due, never past it
        pacer.FrameStarted();
        // Frame time runs from one FrameStarted to the next, here from 100 to 100.016, and so
        // includes the wait.
        Assert.Equal(0.016, pacer.LastFrameTime, 6);

        clock.Now += 0.05; // a long frame: the next one starts at once
        // The single read means no poll and no sleep: the next frame was due at 100.032 and the
        // clock is already at 100.066.
        Assert.Equal(1, pacer.WaitForNextFrame(() => polls++, () => { }));
        pacer.FrameStarted();
        Assert.Equal(0.05, pacer.LastFrameTime, 6);
    }

    [Fact]
    public void A_resting_frame_comes_ten_times_a_second_and_the_return_of_the_window_ends_its_wait_at_once()
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(1 / 60.0, clock.Clock, clock.Sleep);
        var polls = 0;
        pacer.FrameStarted(resting: true);
        // The last callback tells the pacer whether to go on resting; here it stays true, so the
        // wait runs its full 0.1 s.
        var reads = pacer.WaitForNextFrame(() => polls++, () => { }, () => true);
        Assert.Equal(100.1, clock.Now, 6);
        // The rest of 0.1 s is cut into slices of 0.01 s with one poll each, which makes ten
        // polls.
        Assert.Equal(1 / FramePacer.RestRate / FramePacer.RestSlice, polls, 1);
        pacer.FrameStarted(resting: true);
        Assert.Equal(0.1, pacer.LastFrameTime, 6);

        // Back after the third poll: the frame starts then, and the next waits a sixtieth of a second.
        var back = 0;
        // The callback turns false once back reaches 3, so the wait ends after three slices: 100.1
        // + 3 × 0.01 = 100.13.
        pacer.WaitForNextFrame(() => back++, () => { }, () => back < 3);
        Assert.Equal(3, back);
        Assert.Equal(100.13, clock.Now, 6);
        pacer.FrameStarted();
        var start = clock.Now;
        // This frame was started without resting, so the wait is back to a sixtieth of a second
        // instead of a tenth.
        pacer.WaitForNextFrame(() => { }, () => { }, () => false);
        Assert.Equal(1 / 60.0, clock.Now - start, 6);
    }
}
