/*
 * Checks how canvas layout, hit testing and the camera's view answer a change of window size. The
 * pure size functions are tested on their own; most other tests build a Layout, whose elements are
 * written for the reference canvas, then queue a resize through the runtime's input and run a
 * frame before reading rectangles or tapping. Canvas coordinates have their origin in the middle
 * with y up, so an edge lies at half the canvas size. The last tests cover a scene held back
 * during a resize, and the camera whose viewport has to agree with taps on the canvas.
 */
using System.Numerics;

namespace FormDash.Engine.Tests;

/// <summary>The canvas follows the window: its size for a window's shape, elements kept at their anchors and
/// stretched with their parents at any size, hit tests and world taps on what is drawn there, and a resize that meets
/// the pointer events in the order they were read.</summary>
public class CanvasLayoutTests
{
    /// <summary>
    /// Wide is about 3413.33 by 1920 and Tall is 1080 by 2400, so each adds room on one axis only
    /// and leaves the other at its reference length.
    /// </summary>
    private static readonly Vector2 Wide = Canvas.SizeFor(1920, 1080), Tall = Canvas.SizeFor(540, 1200);

    /// <summary>
    /// The scale is the larger of 1080 / width and 1920 / height, so neither side falls below the
    /// reference. For 600 by 1000 that is 1.92, which gives 1152 by 1920. A width of zero or less
    /// gives the reference size.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1080, 1920)]
    [InlineData(1080, 1920, 1080, 1920)]
    [InlineData(1200, 675, 3413.333, 1920)]
    [InlineData(1920, 1080, 3413.333, 1920)]
    [InlineData(800, 800, 1920, 1920)]
    [InlineData(600, 1000, 1152, 1920)]
    [InlineData(540, 1200, 1080, 2400)]
    [InlineData(360, 640, 1080, 1920)]
    [InlineData(0, 0, 1080, 1920)]
    [InlineData(-5, 700, 1080, 1920)]
    public void The_canvas_is_the_reference_scaled_to_the_window_with_the_extra_room_on_the_long_side(int width, int height, float x, float y)
    {
        var size = Canvas.SizeFor(width, height);
        Assert.Equal(x, size.X, 2);
        Assert.Equal(y, size.Y, 2);
        // The fallback rows are left out here: 0 / 0 is NaN and -5 / 700 is negative, and neither
        // is a shape the canvas could keep.
        if (width > 0) Assert.Equal((float)width / height, size.X / size.Y, 4);
    }

    /// <summary>
    /// A side that is too small is raised to the reference and a huge finite one is cut to MaxSide,
    /// while NaN and infinity become the reference side instead of the maximum.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1920, 1080, 1920)]
    [InlineData(500, 500, 1080, 1920)]
    [InlineData(1e9f, 1920, Canvas.MaxSide, 1920)]
    [InlineData(float.PositiveInfinity, 1920, 1080, 1920)]
    public void A_size_no_window_gives_is_brought_within_a_canvas(float x, float y, float fitX, float fitY)
    {
        Assert.Equal(new Vector2(fitX, fitY), Canvas.Fit(new Vector2(x, y)));
        Assert.False(Canvas.IsValid(new Vector2(x, y)));
    }

    /// <summary>A canvas with elements at each kind of anchor, a covering panel with a backdrop and a card in it, and
    /// a strip that reaches from the card to the top edge.</summary>
    private sealed class Layout
    {
        public Layout()
        {
            // The callback runs inside the World constructor, before the World property is
            // assigned, so it has to work through s and cannot use Find.
            World = new World(s =>
            {
                Canvas = s.Create("canvas");
                Canvas.AddComponent<Canvas>();
                // Inside this class the plain name Canvas in an expression is the scene object
                // below, so the static sizes are reached through Engine.Canvas.
                Canvas.AddComponent(new UiRect { Size = Engine.Canvas.ReferenceSize });
                Element(Canvas, "middle", new Vector2(100, 50), new Vector2(200, 100));
                Element(Canvas, "top right", new Vector2(440, 860), new Vector2(120, 120), UiAnchor.TopRight);
                Element(Canvas, "bottom", new Vector2(0, -780), new Vector2(1000, 250), UiAnchor.Bottom);
                var card = Element(Canvas, "card", new Vector2(0, 0), new Vector2(600, 400));
                // An anchor inside an element that does not stretch moves nothing: the card's contents are laid out as written.
                Element(card, "card corner", new Vector2(250, 150), new Vector2(60, 60), UiAnchor.TopRight);
                var cover = Element(Canvas, "cover", Vector2.Zero, Engine.Canvas.ReferenceSize, stretch: Vector2.One);
                Element(cover, "backdrop", Vector2.Zero, Engine.Canvas.ReferenceSize, stretch: Vector2.One).AddComponent(new Image { RaycastTarget = true });
                Element(cover, "cover corner", new Vector2(-490, 910), new Vector2(100, 100), UiAnchor.TopLeft).AddComponent<Button>();
                // From the card's top (y 200) to the top edge (960): its top follows the edge, its bottom stays.
                Element(cover, "strip", new Vector2(0, 580), new Vector2(1080, 760), new Vector2(0, 0.25f), new Vector2(1, 0.5f));
                Element(Canvas, "button", new Vector2(-440, 860), new Vector2(120, 120), UiAnchor.TopLeft).AddComponent<Button>().OnClick.AddListener(() => Clicks++);
            });
            // The backdrop is a raycast target over the whole canvas, so the cover stays inactive
            // for the tap tests; only the placement test turns it on.
            Find("cover").SetActive(false);
        }

        public World World { get; }
        public SceneObject Canvas { get; private set; } = null!;
        public int Clicks { get; private set; }

        public SceneObject Find(string name) => World.Scene.Find(name)!;

        public (Vector2 Center, Vector2 Size) Rect(string name) => Find(name).GetComponent<UiRect>()!.CanvasRect;

        /// <summary>
        /// A resize is queued as input and takes effect in the next frame, so one frame runs here
        /// and callers can read the new rectangles straight away.
        /// </summary>
        public void Resize(Vector2 size)
        {
            World.Runtime.Input.Resize(size);
            World.Frames(1);
        }

        /// <summary>
        /// The position is the element's centre relative to its parent, as written for the
        /// reference size. Left at their defaults, anchor and stretch are zero, which keeps the
        /// element centred and its size fixed.
        /// </summary>
        private static SceneObject Element(SceneObject parent, string name, Vector2 at, Vector2 size, Vector2 anchor = default, Vector2 stretch = default)
        {
            var o = parent.AddChild(name);
            o.Transform.LocalPosition = new Vector3(at, 0);
            o.AddComponent(new UiRect { Size = size, Anchor = anchor, Stretch = stretch });
            return o;
        }
    }

    /// <summary>
    /// Anchor and stretch act as fractions of the room the parent gained. Tall adds 480 in height,
    /// so the strip's anchor of 0.25 lifts its centre by 120, from 580 to 700, and its stretch of
    /// 0.5 adds 240, from 760 to 1000. That puts its bottom at 200 and its top at the edge, 1200.
    /// </summary>
    public static TheoryData<string, string, float, float, float, float> Places => new()
    {
        // canvas, element, centre x and y, width and height on that canvas
        { "reference", "top right", 440, 860, 120, 120 },
        { "wide", "top right", Wide.X / 2 - 100, 860, 120, 120 },
        { "tall", "top right", 440, Tall.Y / 2 - 100, 120, 120 },
        { "wide", "middle", 100, 50, 200, 100 },
        { "tall", "middle", 100, 50, 200, 100 },
        { "wide", "bottom", 0, -780, 1000, 250 },
        { "tall", "bottom", 0, -Tall.Y / 2 + 180, 1000, 250 },
        { "wide", "card corner", 250, 150, 60, 60 },
        { "tall", "card corner", 250, 150, 60, 60 },
        { "wide", "cover", 0, 0, Wide.X, Wide.Y },
        { "wide", "backdrop", 0, 0, Wide.X, Wide.Y },
        { "tall", "backdrop", 0, 0, Tall.X, Tall.Y },
        { "wide", "cover corner", -Wide.X / 2 + 50, 910, 100, 100 },
        { "tall", "cover corner", -490, Tall.Y / 2 - 50, 100, 100 },
        { "reference", "strip", 0, 580, 1080, 760 },
        { "wide", "strip", 0, 580, Wide.X, 760 },
        { "tall", "strip", 0, (200 + Tall.Y / 2) / 2, Tall.X, Tall.Y / 2 - 200 },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void Each_element_keeps_its_distance_to_its_anchor_and_stretches_with_its_parent(string canvas, string name, float x, float y, float width, float height)
    {
        var layout = new Layout();
        layout.Find("cover").SetActive(true);
        // The reference rows run without a resize and so check the layout as first built.
        if (canvas != "reference") layout.Resize(canvas == "wide" ? Wide : Tall);
        var (centre, size) = layout.Rect(name);
        Assert.Equal(x, centre.X, 2);
        Assert.Equal(y, centre.Y, 2);
        Assert.Equal(width, size.X, 2);
        Assert.Equal(height, size.Y, 2);
    }

    [Fact]
    public void A_resize_and_back_lays_everything_out_as_it_was()
    {
        var layout = new Layout();
        var names = new[] { "top right", "bottom", "strip", "cover corner", "card corner" };
        // ToList reads the rectangles now. A lazy query would run only in the final comparison,
        // after the resizes, and would compare the last layout with itself.
        var before = names.Select(layout.Rect).ToList();
        layout.Resize(Wide);
        layout.Resize(Tall);
        layout.Resize(Canvas.ReferenceSize);
        // The comparison has no tolerance, so any rounding left behind by the two resizes would
        // show.
        Assert.Equal(before, names.Select(layout.Rect));
    }

    [Fact]
    public void A_button_answers_where_it_is_drawn_after_a_resize_and_not_where_it_was()
    {
        var layout = new Layout();
        var old = layout.Rect("button").Center;
        layout.Resize(Wide);
        var now = layout.Rect("button").Center;
        Assert.Equal(-Wide.X / 2 + 100, now.X, 2);
        // The button now spans about -1667 to -1547 in x, so a tap at its old centre, -440, has to
        // miss it.
        layout.World.Runtime.Input.Tap(old);
        layout.World.Frames(1);
        Assert.Equal(0, layout.Clicks);
        layout.World.Runtime.Input.Tap(now);
        layout.World.Frames(1);
        Assert.Equal(1, layout.Clicks);
        Assert.True(layout.World.Scene.Ui.WouldTap(layout.Find("button")));
    }

    [Fact]
    public void Pointer_events_read_after_a_resize_meet_the_new_layout_within_the_same_frame()
    {
        var layout = new Layout();
        var input = layout.World.Runtime.Input;
        // Read before the window changed: meets the old layout, a press on the button.
        input.Tap(layout.Rect("button").Center);
        // Nothing is processed until the single Frames call below, so the queue holds tap, resize,
        // tap. Two clicks come out only if the resize is applied between the taps, not before or
        // after both.
        input.Resize(Wide);
        // Read after: the button's new place.
        input.Tap(new Vector2(-Wide.X / 2 + 100, 860));
        layout.World.Frames(1);
        Assert.Equal(2, layout.Clicks);
        Assert.Equal(Wide, layout.World.Runtime.CanvasSize);
    }

    [Fact]
    public void Setting_a_position_places_an_anchored_element_there_on_any_canvas()
    {
        var layout = new Layout();
        layout.Resize(Wide);
        var corner = layout.Find("top right").Transform;
        corner.Position = new Vector3(10, 20, 0);
        Assert.Equal(new Vector2(10, 20), layout.Rect("top right").Center);
        // At x 10 on the wide canvas the element is about 1696.67 from the right edge. The
        // reference edge is at 540, so it has to land at about -1156.67.
        layout.Resize(Canvas.ReferenceSize);
        // Its distance to the corner stays what it was set to.
        Assert.Equal(10 - (Wide.X - Canvas.ReferenceWidth) / 2, layout.Rect("top right").Center.X, 2);
    }

    [Fact]
    public void A_scene_built_before_a_resize_is_laid_out_at_the_new_size_when_it_becomes_active()
    {
        // This test needs two registered scenes and a load it can hold back, so it drives a
        // Runtime directly.
        var runtime = new Runtime(new RandomSource(1), new FileStorage(Path.GetTempPath()), new Log());
        runtime.Scenes.Register(0, "first", _ => [1f]);
        runtime.Scenes.Register(1, "second", s =>
        {
            var canvas = s.Create("canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent(new UiRect { Size = Canvas.ReferenceSize });
            var corner = canvas.AddChild("corner");
            corner.Transform.LocalPosition = new Vector3(490, 910, 0);
            corner.AddComponent(new UiRect { Size = new Vector2(100, 100), Anchor = UiAnchor.TopRight });
            // Placed while the scene is built, at the size the canvas has then.
            Assert.Equal(490, corner.GetComponent<UiRect>()!.CanvasRect.Center.X);
            return [0.5f, 1f];
        });
        runtime.Start(0);
        var load = runtime.Scenes.LoadSceneAsync(1);
        // Holding activation lets the scene be built in the next two frames, at the reference size
        // its inner check expects, and then wait through the resize while the first scene is still
        // active.
        load.AllowSceneActivation = false;
        runtime.Frame(0.02f);
        runtime.Frame(0.02f);
        runtime.Input.Resize(Wide);
        runtime.Frame(0.02f);
        load.AllowSceneActivation = true;
        runtime.Frame(0.02f);
        Assert.Equal("second", runtime.ActiveScene!.Name);
        Assert.Equal(Wide, runtime.ActiveScene.CanvasSize);
        // The corner was written 50 from the right edge (540 - 490) and has to keep that distance
        // on a canvas it was not built for.
        Assert.Equal(Wide.X / 2 - 50, runtime.ActiveScene.Find("corner")!.GetComponent<UiRect>()!.CanvasRect.Center.X, 2);
    }

    [Theory]
    [InlineData(9f / 16f)]
    [InlineData(16f / 9f)]
    [InlineData(1f)]
    [InlineData(9f / 20f)]
    public void The_camera_keeps_its_vertical_view_from_9_16_up_and_never_sees_less_of_the_sides(float aspect)
    {
        var camera = new SceneObject("camera").AddComponent(new Camera { FieldOfView = 62 });
        var tan = MathF.Tan(31 * MathF.PI / 180);
        var tanY = camera.TangentY(aspect);
        // At the narrowest aspect or wider the vertical tangent is fixed. Below it the horizontal
        // one is held instead: at 9:20 the vertical tangent grows by 0.5625 / 0.45 = 1.25.
        if (aspect >= Camera.NarrowestAspect) Assert.Equal(tan, tanY, 5);
        else Assert.Equal(tan * Camera.NarrowestAspect, tanY * aspect, 5);
        // A point seen through the view lies on the ray cast back through that point of the view.
        var point = new Vector3(2.5f, -1.2f, 9f);
        var view = camera.WorldToViewportPoint(point, aspect);
        var (origin, direction) = camera.ViewportPointToRay(new Vector2(view.X, view.Y), aspect);
        // This projects the point onto the ray, which gives the nearest point on it only when the
        // direction has unit length.
        var along = origin + direction * (Vector3.Dot(point - origin, direction));
        Assert.True(Vector3.Distance(along, point) < 1e-3f, $"the ray misses the point by {Vector3.Distance(along, point)}");
    }

    [Fact]
    public void A_tap_on_the_side_of_a_wide_view_reaches_what_is_drawn_there()
    {
        var journal = new Journal();
        var layout = new Layout();
        var scene = layout.World.Scene;
        var camera = scene.Create("camera").AddComponent(new Camera { FieldOfView = 60 });
        // Off to the right: outside a 9:16 view, inside a 16:9 one.
        var box = scene.Create("box");
        box.Transform.LocalPosition = new Vector3(8, 0, 10);
        box.AddComponent(new Probe { Journal = journal });
        // The collider sits on a child while the probe is on its parent, so the tap has to be
        // passed up from what it hit.
        box.AddChild("whole").AddComponent<BoxCollider>();
        Assert.True(camera.WorldToViewportPoint(box.Transform.Position, Camera.NarrowestAspect).X > 1);
        layout.Resize(Wide);
        var view = camera.WorldToViewportPoint(box.Transform.Position, Wide.X / Wide.Y);
        // Viewport coordinates run from 0 to 1 and canvas ones from the centre. At depth 10 the
        // wide view reaches about 10.26 sideways, so the box at 8 is tapped near x 1330.
        layout.World.Runtime.Input.Tap(new Vector2((view.X - 0.5f) * Wide.X, (view.Y - 0.5f) * Wide.Y));
        layout.World.Frames(1);
        Assert.Contains("tapped box", journal.Lines);
    }
}
