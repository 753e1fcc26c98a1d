/*
 * Checks how pointer input reaches buttons, images, sliders, scroll views and, when no element
 * takes it, colliders in the world. Every test makes its own Screen, which builds the same canvas
 * and collects clicks, slider values and tapped list items. Tap and Drag feed the runtime's input
 * and run one frame, after which the test reads what was collected. Positions have their origin at
 * the canvas centre with y pointing up, so expected results follow from the sizes given in Screen.
 */
using System.Numerics;

namespace FormDash.Engine.Tests;

public class UiTests
{
    /// <summary>A canvas with a button in the middle, a slider below it and a list in a scroll view at the top.</summary>
    private sealed class Screen
    {
        public Screen()
        {
            World = new World(s =>
            {
                // Canvas has to be set first, because Element looks up every parent from it.
                Canvas = s.Create("canvas");
                Canvas.AddComponent<Canvas>();
                Canvas.AddComponent(new UiRect { Size = new Vector2(1080, 1920) });
                Button = Element("button", new Vector2(0, 0), new Vector2(300, 100)).AddComponent<Button>();
                Button.OnClick.AddListener(Click);
                Element("button/label", Vector2.Zero, new Vector2(280, 80)).AddComponent(new Text { Value = "Go" });
                Slider = Element("slider", new Vector2(0, -300), new Vector2(400, 50)).AddComponent(new Slider { MaxValue = 10, WholeNumbers = true });
                Slider.OnValueChanged.AddListener(v => Values.Add(v));
                var view = Element("view", new Vector2(0, 600), new Vector2(600, 400));
                Scroll = view.AddComponent(new ScrollView { ContentHeight = 1000 });
                var content = Element("view/content", Vector2.Zero, new Vector2(600, 1000));
                Scroll.Content = content.Transform;
                for (var i = 0; i < 10; i++)
                {
                    // Item centres are 100 apart and 90 high, leaving gaps of 10. Item 0 is
                    // centred at 450 in content 1000 high, so it reaches up to 495, just under the
                    // top edge at 500.
                    var item = Element($"view/content/item{i}", new Vector2(0, 450 - i * 100), new Vector2(600, 90));
                    var b = item.AddComponent<Button>();
                    // A copy per pass is needed: the loop variable is shared by all the closures,
                    // so each listener would otherwise add 10, its value after the loop.
                    var n = i;
                    b.OnClick.AddListener(() => Items.Add(n));
                }
                // Comes after Content and ContentHeight are set. The content was created centred
                // on the view, which would put item 0 at y 600 + 450 = 1050; the list tests rely
                // on it being at 750, with the tops of content and view aligned.
                Scroll.Place();
            });
        }

        public World World { get; }
        public SceneObject Canvas { get; private set; } = null!;
        public Button Button { get; private set; } = null!;
        public Slider Slider { get; private set; } = null!;
        public ScrollView Scroll { get; private set; } = null!;
        public int Clicks { get; private set; }
        public List<float> Values { get; } = new();
        public List<int> Items { get; } = new();

        public void Click() => Clicks++;

        public SceneObject Element(string path, Vector2 at, Vector2 size)
        {
            // The part before the last slash is the parent's path, so "view/content/item3" adds
            // "item3" under "view/content", and a path without a slash goes directly under the
            // canvas. Parents must be created before their children, or the lookup finds nothing.
            // The position is relative to the parent.
            var slash = path.LastIndexOf('/');
            var parent = slash < 0 ? Canvas.Transform : Canvas.Transform.Find(path[..slash])!;
            var o = parent.GameObject.AddChild(path[(slash + 1)..]);
            o.Transform.LocalPosition = new Vector3(at, 0);
            o.AddComponent(new UiRect { Size = size });
            return o;
        }

        public void Tap(Vector2 at)
        {
            World.Runtime.Input.Tap(at);
            World.Frames(1);
        }

        public void Drag(Vector2 from, Vector2 to)
        {
            World.Runtime.Input.PointerDown(from);
            // The halfway move gives elements a position between press and release. Both moves are
            // handled even though only one frame runs; the slider test sees a value for each.
            World.Runtime.Input.PointerMove((from + to) / 2);
            World.Runtime.Input.PointerMove(to);
            World.Runtime.Input.PointerUp(to);
            World.Frames(1);
        }
    }

    [Theory]
    [InlineData("shown", 1)]
    [InlineData("not interactable", 0)]
    [InlineData("inactive", 0)]
    [InlineData("group faded out", 0)]
    [InlineData("group lets touches through", 0)]
    [InlineData("scaled to nothing", 0)]
    [InlineData("component disabled", 0)]
    public void A_button_takes_a_click_only_when_interactable_and_shown(string state, int clicks)
    {
        var screen = new Screen();
        var b = screen.Button;
        switch (state)
        {
            case "not interactable": b.Interactable = false; break;
            case "inactive": b.GameObject.SetActive(false); break;
            case "group faded out": b.GameObject.AddComponent(new CanvasGroup { Alpha = 0 }); break;
            case "group lets touches through": b.GameObject.AddComponent(new CanvasGroup { BlocksRaycasts = false }); break;
            case "scaled to nothing": b.Transform.LocalScale = Vector3.Zero; break;
            case "component disabled": b.Enabled = false; break;
        }
        // The point is off centre but inside the button, which reaches 150 to each side and 50 up
        // and down. The "shown" case matches no switch label and so leaves the button unchanged.
        screen.Tap(new Vector2(100, 20));
        Assert.Equal(clicks, screen.Clicks);
    }

    [Fact]
    public void A_touch_blocking_image_on_top_takes_the_touch_and_lets_it_through_once_switched_off()
    {
        var screen = new Screen();
        // Added last under the canvas, so it lies over the button, and its size covers the whole
        // canvas.
        var cover = screen.Element("cover", Vector2.Zero, new Vector2(1080, 1920));
        var image = cover.AddComponent(new Image { RaycastTarget = true, Color = Color.Black });

        Assert.Same(cover, screen.World.Scene.Ui.HitTest(Vector2.Zero));
        screen.Tap(Vector2.Zero);
        Assert.Equal(0, screen.Clicks);

        image.RaycastTarget = false;
        Assert.Same(screen.Button.GameObject, screen.World.Scene.Ui.HitTest(Vector2.Zero));
        screen.Tap(Vector2.Zero);
        Assert.Equal(1, screen.Clicks);
    }

    [Fact]
    public void Click_listeners_can_be_removed_and_added_and_a_release_off_the_button_is_no_click()
    {
        var screen = new Screen();
        // The method group makes a new delegate here, yet it removes the earlier one, since
        // delegates with the same target and method are equal.
        screen.Button.OnClick.RemoveListener(screen.Click);
        screen.Tap(Vector2.Zero);
        Assert.Equal(0, screen.Clicks);
        screen.Button.OnClick.AddListener(screen.Click);
        screen.Tap(Vector2.Zero);
        Assert.Equal(1, screen.Clicks);

        screen.World.Runtime.Input.PointerDown(Vector2.Zero);
        // x 500 is well past the button's edge at 150. The release must still clear the pressed
        // state, although it gives no click.
        screen.World.Runtime.Input.PointerUp(new Vector2(500, 0));
        screen.World.Frames(1);
        Assert.Equal(1, screen.Clicks);
        Assert.False(screen.Button.IsPressed);
    }

    [Fact]
    public void A_slider_follows_the_pointer_in_whole_numbers_and_ignores_it_when_not_interactable()
    {
        var screen = new Screen();
        // The slider spans x -200 to 200, so 100 is three quarters along: 0.75 * 10 = 7.5, rounded
        // to 8.
        screen.Tap(new Vector2(100, -300));
        Assert.Equal(8f, screen.Slider.Value);
        screen.Drag(new Vector2(100, -300), new Vector2(-400, -300));
        Assert.Equal(0f, screen.Slider.Value);
        // The drag's press at 100 gives 8 again and is not reported. Its midpoint, x -150, gives
        // 1.25, rounded to 1, and the end at -400 is held at the minimum, 0.
        Assert.Equal([8f, 1f, 0f], screen.Values);

        screen.Slider.SetValueWithoutNotify(5.4f);
        Assert.Equal(5f, screen.Slider.Value);
        screen.Slider.Interactable = false;
        // x 200 is the right end and would give 10 if the slider still responded.
        screen.Tap(new Vector2(200, -300));
        Assert.Equal(5f, screen.Slider.Value);
        Assert.Equal(3, screen.Values.Count);
    }

    [Fact]
    public void A_scroll_view_clips_its_list_scrolls_by_drag_and_wheel_within_its_range_and_a_drag_is_no_click()
    {
        var screen = new Screen();
        // The view shows items 0 to 3 (its top is at y 800); item 5 lies below the view and is clipped.
        screen.Tap(new Vector2(0, 750));
        screen.Tap(new Vector2(0, 250));
        Assert.Equal([0], screen.Items);

        screen.Drag(new Vector2(0, 600), new Vector2(0, 800));
        // Dragging up by 200 moves the list up by as much, so item 2, first centred at y 550, now
        // sits at 750 where item 0 was.
        Assert.Equal(200f, screen.Scroll.Offset);
        Assert.Equal([0], screen.Items);
        screen.Tap(new Vector2(0, 750));
        Assert.Equal([0, 2], screen.Items);

        screen.World.Runtime.Input.Scroll(new Vector2(0, 600), -5000);
        screen.World.Frames(1);
        // The range ends at content height less view height, 1000 - 400 = 600, so a wheel step of
        // 5000 either way stops at an end.
        Assert.Equal(600f, screen.Scroll.Offset);
        Assert.Equal(600f, screen.Scroll.MaxOffset);
        screen.World.Runtime.Input.Scroll(new Vector2(0, 600), 5000);
        screen.World.Frames(1);
        Assert.Equal(0f, screen.Scroll.Offset);
    }

    [Fact]
    public void A_press_no_element_takes_taps_the_nearest_collider_along_the_camera_ray()
    {
        var journal = new Journal();
        var screen = new Screen();
        var scene = screen.World.Scene;
        var camera = scene.Create("camera");
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>();
        // The far object is created first, so picking by creation order would give the wrong one.
        // From the camera at z -10 the near one is 10 away and the far one 15.
        foreach (var (name, z) in new[] { ("far", 5f), ("near", 0f) })
        {
            var o = scene.Create(name);
            o.Transform.LocalPosition = new Vector3(0, 0, z);
            o.AddComponent(new Probe { Journal = journal });
            // The collider sits on a child while the Probe is on its parent, so the tap has to be
            // passed up from the object that was hit.
            o.AddChild("whole").AddComponent<BoxCollider>();
        }
        // With the button active, a press at the centre would go to it and not reach the world.
        screen.Button.GameObject.SetActive(false);
        screen.Tap(Vector2.Zero);
        Assert.Equal(["tapped near"], journal.Lines.Where(l => l.StartsWith("tapped")));

        screen.Button.GameObject.SetActive(true);
        screen.Tap(Vector2.Zero);
        // This point is within the canvas but on none of its elements, and the ray through it
        // meets no collider, so neither count changes.
        screen.Tap(new Vector2(500, -900));
        Assert.Single(journal.Lines, l => l.StartsWith("tapped"));
        Assert.Equal(1, screen.Clicks);
    }
}
