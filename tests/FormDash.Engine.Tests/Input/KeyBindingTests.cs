/*
 * Sets up a small canvas with bound buttons and checks when a key press reaches them. Screen
 * builds the scene through World, and its button listeners write to Clicks, which the tests read
 * after Press has queued a key and run a frame. The tests then hide, cover or disable controls and
 * compare the outcome with what a tap at the same place would do. They also cover two controls on
 * one key, a key with its own action and a key with no control.
 */
using System.Numerics;

namespace FormDash.Engine.Tests;

/// <summary>A key stands for a control and acts only where a tap on the control would.</summary>
public class KeyBindingTests
{
    /// <summary>A canvas with an "ok" button in the middle (Enter clicks it), a "back" button at the top (Escape),
    /// and room for an overlay on a canvas drawn above.</summary>
    private sealed class Screen
    {
        /// <summary>
        /// Clicks is set by its initialiser before this body runs, so the listeners have a list to
        /// write to. Canvas and Ok are filled in by the scene callback and hold null until then.
        /// </summary>
        public Screen()
        {
            World = new World(s =>
            {
                Canvas = Make(s, "canvas", 0);
                Ok = Element(Canvas, "ok", Vector2.Zero, new Vector2(300, 100)).AddComponent<Button>();
                Ok.OnClick.AddListener(() => Clicks.Add("ok"));
                // The label lies over the button it belongs to, so the "shown" case also proves
                // that a button's own text does not stop its key.
                Element(Ok.GameObject, "label", Vector2.Zero, new Vector2(280, 80)).AddComponent(new Text { Value = "OK" });
                var back = Element(Canvas, "back", new Vector2(-400, 800), new Vector2(100, 100)).AddComponent<Button>();
                back.OnClick.AddListener(() => Clicks.Add("back"));
                s.Keys.Bind(Key.Enter, Ok);
                s.Keys.Bind(Key.Escape, back);
            });
        }

        public World World { get; }
        public SceneObject Canvas { get; private set; } = null!;
        public Button Ok { get; private set; } = null!;
        public List<string> Clicks { get; } = new();

        /// <summary>
        /// Static, and given the scene, because the callback in the constructor uses it before the
        /// World property has been assigned.
        /// </summary>
        public static SceneObject Make(Scene s, string name, int order)
        {
            var canvas = s.Create(name);
            canvas.AddComponent(new Canvas { SortOrder = order });
            canvas.AddComponent(new UiRect { Size = new Vector2(1080, 1920) });
            return canvas;
        }

        public static SceneObject Element(SceneObject parent, string name, Vector2 at, Vector2 size)
        {
            var o = parent.AddChild(name);
            o.Transform.LocalPosition = new Vector3(at, 0);
            o.AddComponent(new UiRect { Size = size });
            return o;
        }

        /// <summary>A full-screen overlay that blocks touches, on a canvas above the others.</summary>
        public SceneObject Overlay()
        {
            // Sort order 1000 puts this canvas above the main one at 0, and the backdrop has the
            // full canvas size, so it covers both the middle and the top button.
            var canvas = Make(World.Scene, "overlay", 1000);
            Element(canvas, "backdrop", Vector2.Zero, new Vector2(1080, 1920)).AddComponent(new Image { RaycastTarget = true });
            return canvas;
        }

        public void Press(Key key)
        {
            // The key is only handed to the input here; the frame that follows acts on it, so
            // Clicks must be read after Press returns.
            World.Runtime.Input.KeyPress(key);
            World.Frames(1);
        }
    }

    [Theory]
    [InlineData("shown", true)]
    [InlineData("inactive", false)]
    [InlineData("parent faded out", false)]
    [InlineData("fading in, under half", false)]
    [InlineData("group lets touches through", false)]
    [InlineData("not interactable", false)]
    [InlineData("component disabled", false)]
    [InlineData("scaled to nothing", false)]
    [InlineData("covered by a panel drawn after it", false)]
    [InlineData("under a label that takes no touches", true)]
    public void A_key_clicks_its_button_only_where_a_tap_would(string state, bool acts)
    {
        var screen = new Screen();
        var ok = screen.Ok;
        switch (state)
        {
            case "inactive": ok.GameObject.SetActive(false); break;
            // The group sits on the canvas, not the button, so this case needs the alpha of a
            // parent to count for its children.
            case "parent faded out": screen.Canvas.AddComponent(new CanvasGroup { Alpha = 0 }); break;
            case "fading in, under half": ok.GameObject.AddComponent(new CanvasGroup { Alpha = 0.3f }); break;
            case "group lets touches through": ok.GameObject.AddComponent(new CanvasGroup { BlocksRaycasts = false }); break;
            case "not interactable": ok.Interactable = false; break;
            case "component disabled": ok.Enabled = false; break;
            case "scaled to nothing": ok.Transform.LocalScale = Vector3.Zero; break;
            case "covered by a panel drawn after it":
                // Made after the button under the same parent and therefore drawn over it; 600 by
                // 600 at the centre hides the whole 300 by 100 button.
                Screen.Element(screen.Canvas, "panel", Vector2.Zero, new Vector2(600, 600)).AddComponent(new Image { RaycastTarget = true });
                break;
            case "under a label that takes no touches":
                // Same place and size as the panel case, but a Text without RaycastTarget set, so
                // it is the taking of touches that matters and not the drawing order.
                Screen.Element(screen.Canvas, "caption", Vector2.Zero, new Vector2(600, 600)).AddComponent(new Text { Value = "hint" });
                break;
        }
        // Asked before the press, so the query and the real click are checked against the same
        // state and have to agree.
        Assert.Equal(acts, screen.World.Scene.Keys.CanAct(Key.Enter));
        screen.Press(Key.Enter);
        Assert.Equal(acts ? ["ok"] : [], screen.Clicks);
    }

    [Fact]
    public void Under_an_overlay_that_blocks_touches_no_key_acts_and_all_act_again_once_it_is_gone()
    {
        var screen = new Screen();
        var overlay = screen.Overlay();
        screen.Press(Key.Enter);
        screen.Press(Key.Escape);
        Assert.Empty(screen.Clicks);

        screen.World.Scene.Destroy(overlay);
        // Gives the destroyed overlay a frame to leave the scene before the next key is tried.
        screen.World.Frames(1);
        screen.Press(Key.Enter);
        screen.Press(Key.Escape);
        Assert.Equal(["ok", "back"], screen.Clicks);
    }

    [Fact]
    public void One_press_acts_on_the_first_reachable_control_bound_to_the_key()
    {
        var screen = new Screen();
        // Placed 500 below the centre, clear of the first button, so that both are reachable and
        // only the order of binding decides.
        var second = Screen.Element(screen.Canvas, "second", new Vector2(0, -500), new Vector2(300, 100)).AddComponent<Button>();
        second.OnClick.AddListener(() => screen.Clicks.Add("second"));
        screen.World.Scene.Keys.Bind(Key.Enter, second);

        screen.Press(Key.Enter);
        Assert.Equal(["ok"], screen.Clicks);
        // With the first control out of reach the same key passes on to the next one bound to it,
        // rather than doing nothing.
        screen.Ok.GameObject.SetActive(false);
        screen.Press(Key.Enter);
        Assert.Equal(["ok", "second"], screen.Clicks);
    }

    [Fact]
    public void A_key_bound_to_a_control_with_its_own_action_and_a_key_without_a_control_both_respect_overlays()
    {
        var screen = new Screen();
        var ran = new List<string>();
        var keys = screen.World.Scene.Keys;
        // Whether R may act is judged by the button's object, but what it does is the given
        // action.
        keys.Bind(Key.R, screen.Ok.GameObject, () => ran.Add("restart"));
        keys.BindWithoutControl(Key.Space, () => ran.Add("space"));
        screen.Press(Key.R);
        Assert.Equal(["restart"], ran);
        Assert.Empty(screen.Clicks); // the action stands in for the button's listeners
        screen.Press(Key.Space); // the button in the middle of the canvas takes a tap there
        Assert.Equal(["restart"], ran);
        // Once nothing takes a tap in the middle of the canvas, the key without a control is free
        // to act.
        screen.Ok.GameObject.SetActive(false);
        screen.Press(Key.Space);
        Assert.Equal(["restart", "space"], ran);

        // The button is brought back so that the overlay is the only thing left that can hold R
        // back.
        screen.Ok.GameObject.SetActive(true);
        screen.Overlay();
        screen.Press(Key.R);
        screen.Press(Key.Space);
        Assert.Equal(["restart", "space"], ran);
        Assert.False(keys.CanAct(Key.M)); // unbound
    }
}
