using System.Diagnostics;
using System.Numerics;
using FormDash.Engine;

namespace FormDash.Desktop.Tests;

/// <summary>With the window system's own presses and releases beside the window library's state at each poll, every
/// click counts once however short it is: a press and a release that come together are a tap at the press, two quick
/// clicks two taps, a held press stays held until its release and a drag moves with the pointer, whichever of the
/// two sides reports a press first.</summary>
public class ButtonSourceTests
{
    // Window pixels of a 540 × 960 window and the canvas points they fall on.
    private static readonly Vector2 A = new(270, 480), B = new(100, 200), C = new(400, 900);

    private static PointerEdge Press(Vector2 at, long stamp = 0) => new(true, at, stamp);
    private static PointerEdge Release(Vector2 at, long stamp = 0) => new(false, at, stamp);

    private static string At(Vector2 p)
    {
        var c = CanvasView.Fit(540, 960).ScreenToCanvas(p);
        return $"{c.X:0} {c.Y:0}";
    }

    public static TheoryData<string, WindowPoll[], string[]> Cases => new()
    {
        {
            "a press and a release that reach one poll together, unseen by the window's state, are a tap at the press",
            [new(Edges: [Press(A), Release(A)])],
            [$"down {At(A)}, up {At(A)}"]
        },
        {
            "two quick clicks in one poll are two taps",
            [new(Edges: [Press(A), Release(A), Press(B), Release(B)])],
            [$"down {At(A)}, up {At(A)}, down {At(B)}, up {At(B)}"]
        },
        {
            "a click the state saw as well is one tap",
            [new(Pressed: true, Down: true, Edges: [Press(A)]), new(Released: true, Edges: [Release(A)])],
            [$"down {At(A)}", $"up {At(A)}"]
        },
        {
            "a held press told by the source first stays held until its release",
            [new(Edges: [Press(A)]), WindowPoll.WentDown, WindowPoll.Held, WindowPoll.Held, new(Released: true, Edges: [Release(A)])],
            [$"down {At(A)}", "", "", "", $"up {At(A)}"]
        },
        {
            "a held press shown by the state first is not pressed again when the source tells of it",
            [WindowPoll.WentDown, new(Down: true, Edges: [Press(A)]), WindowPoll.Held, new(Released: true), new(Edges: [Release(A)])],
            [$"down {At(A)}", "", "", $"up {At(A)}", ""]
        },
        {
            "a drag moves with the pointer and ends where it is released",
            [new(Pressed: true, Down: true, Edges: [Press(A)]), new(Down: true, Mouse: B), new(Down: true, Mouse: C), new(Released: true, Mouse: C, Edges: [Release(C)])],
            [$"down {At(A)}", $"move {At(B)}", $"move {At(C)}", $"up {At(C)}"]
        },
        {
            "a press while one is held (its release lost) ends that one first",
            [new(Pressed: true, Down: true, Edges: [Press(A)]), new(Down: true, Edges: [Press(B), Release(B)])],
            [$"down {At(A)}", $"up {At(A)}, down {At(B)}, up {At(B)}"]
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_click_counts_once(string name, WindowPoll[] polls, string[] expected)
    {
        var window = new FakeWindow(polls) { HasButtonSource = true };
        var (events, read) = Rig(window, CanvasView.Fit(540, 960));
        var seen = new List<string>();
        foreach (var _ in polls)
        {
            window.Poll();
            read();
            seen.Add(string.Join(", ", events));
            events.Clear();
        }
        Assert.True(expected.SequenceEqual(seen), $"{name}:\n expected [{string.Join(" | ", expected)}]\n got      [{string.Join(" | ", seen)}]");
    }

    [Fact]
    public void A_press_on_the_bars_beside_the_canvas_is_not_a_press()
    {
        // A wide window showing a canvas of another shape (a replay's): the canvas is in the middle, with bars left and right.
        var box = CanvasView.Fit(Canvas.ReferenceSize, 1200, 960);
        var window = new FakeWindow(new WindowPoll(Edges: [Press(new Vector2(10, 480)), Release(new Vector2(10, 480))])) { HasButtonSource = true };
        var (events, read) = Rig(window, box);
        window.Poll();
        read();
        Assert.Empty(events);
    }

    [Fact]
    public void A_press_the_state_never_shows_ends_when_the_source_loses_its_release_and_the_button_is_not_held()
    {
        long now = 0;
        var window = new FakeWindow(new WindowPoll(Edges: [Press(A, 0)])) { HasButtonSource = true };
        var (events, read) = Rig(window, CanvasView.Fit(540, 960), () => now);
        window.Poll();
        read();
        Assert.Equal([$"down {At(A)}"], events);
        now = Ticks(InputBridge.StuckPress) / 2;
        window.Poll();
        read();
        Assert.Single(events);
        now = Ticks(InputBridge.StuckPress) + 1;
        window.Poll();
        read();
        Assert.Equal([$"down {At(A)}", $"up {At(A)}"], events);
    }

    [Fact]
    public void A_press_only_the_state_saw_does_not_swallow_a_later_click_of_the_source()
    {
        // A touch screen's tap reaches the window's state alone; a mouse click some time later is a click of its own.
        long now = 0;
        var later = Ticks(InputBridge.SamePress) + 1;
        var window = new FakeWindow(WindowPoll.WentDown, WindowPoll.WentUp, new WindowPoll(Edges: [Press(B, later), Release(B, later)])) { HasButtonSource = true };
        var (events, read) = Rig(window, CanvasView.Fit(540, 960), () => now);
        window.Poll();
        read();
        window.Poll();
        read();
        now = later;
        window.Poll();
        read();
        Assert.Equal([$"down {At(A)}", $"up {At(A)}", $"down {At(B)}", $"up {At(B)}"], events);
    }

    private static long Ticks(TimeSpan span) => (long)(span.TotalSeconds * Stopwatch.Frequency);

    /// <summary>A bridge over the fake window whose pointer events are written down as they reach a scene.</summary>
    private static (List<string> Events, Action Read) Rig(FakeWindow window, CanvasView box, Func<long>? clock = null)
    {
        var events = new List<string>();
        var runtime = new Runtime(new RandomSource(1), new FileStorage(Path.GetTempPath()), new Log());
        runtime.Scenes.Register(0, "empty", _ => [1f]);
        runtime.Start(0);
        runtime.Input.Dispatched = e =>
        {
            if (e.Kind is InputKind.Down or InputKind.Move or InputKind.Up)
                events.Add($"{e.Kind.ToString().ToLowerInvariant()} {e.Point.X:0} {e.Point.Y:0}");
        };
        var bridge = new InputBridge(new Log(), new QuickClickTests.NoPads(), window, clock: clock ?? (() => 0));
        return (events, () =>
        {
            bridge.Poll(runtime.Input, box);
            runtime.Frame(1 / 60f);
        });
    }
}
