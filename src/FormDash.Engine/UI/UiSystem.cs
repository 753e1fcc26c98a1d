using System.Numerics;

namespace FormDash.Engine;

/// <summary>Pointer input on a scene's canvases: hit testing from the topmost element down, button clicks,
/// held buttons, sliders and scroll views; a press that no element takes becomes a tap in the world.
/// <para>An element takes touches when it is a button, a slider, a scroll view, or an image or text with
/// <c>RaycastTarget</c> on; it then blocks everything under it. Hidden elements take none: inactive ones, ones
/// under a <see cref="CanvasGroup"/> faded to alpha 0 or not blocking raycasts, and ones scaled to nothing. A button
/// that is not interactable (or disabled) still blocks, but neither presses nor clicks. A click is a press and a
/// release over the same button; dragging a scroll view past a small distance cancels it.</para>
/// <para>A world tap casts a ray from the main camera through the point (the world's view fills the canvas, and has its shape);
/// the nearest live collider, trigger or solid, is hit, and its object's <see cref="ITapped"/> components are told;
/// when that object has none, the nearest ancestor that has one is told.</para></summary>
public sealed class UiSystem
{
    private const float DragThreshold = 24f;
    private readonly Scene _scene;
    private readonly List<Canvas> _canvases = new();
    private Component? _pressed;
    private ScrollView? _dragScroll;
    private Vector2 _downAt;
    private float _scrollAtDown;
    private bool _dragging;

    internal UiSystem(Scene scene) => _scene = scene;

    /// <summary>The canvases of the scene in drawing order.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            _canvases.Clear();
            var roots = _scene.Roots;
            for (var i = 0; i < roots.Count; i++) Collect(roots[i]);
            // Stable: canvases of equal order keep their hierarchy order.
            for (var i = 1; i < _canvases.Count; i++)
            {
                var c = _canvases[i];
                var j = i - 1;
                while (j >= 0 && _canvases[j].SortOrder > c.SortOrder)
                {
                    _canvases[j + 1] = _canvases[j];
                    j--;
                }
                _canvases[j + 1] = c;
            }
            return _canvases;
        }
    }

    /// <summary>The topmost element at <paramref name="point"/> that takes touches, or null.</summary>
    public SceneObject? HitTest(Vector2 point)
    {
        var canvases = Canvases;
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var hit = HitTest(canvases[i].GameObject, point, clipped: false);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>Whether a tap on the middle of <paramref name="control"/> would reach it now: the control is active,
    /// shown (no canvas group above it faded below half or letting touches through), interactable when it is a
    /// button or a slider, and the topmost element that takes touches there is the control or one of its
    /// children. This is the rule the keys follow.</summary>
    public bool WouldTap(SceneObject control)
    {
        if (!control.ActiveInHierarchy || control.Scene != _scene) return false;
        var parts = PartsOf(control);
        var rect = parts.Rect;
        if (rect is null) return false;
        var alpha = 1f;
        for (var t = control.Transform; t is not null; t = t.Parent)
            if (GroupOf(t.GameObject) is { } group)
            {
                if (!group.BlocksRaycasts) return false;
                alpha *= group.Alpha;
            }
        if (alpha < 0.5f) return false;
        if (parts.Button is { } button && !(button.Interactable && button.Enabled)) return false;
        if (parts.Slider is { } slider && !(slider.Interactable && slider.Enabled)) return false;
        var hit = HitTest(rect.CanvasRect.Center);
        for (var t = hit?.Transform; t is not null; t = t.Parent)
            if (t.GameObject == control) return true;
        return false;
    }

    /// <summary>Whether an element that takes touches lies at <paramref name="point"/>.</summary>
    public bool IsCovered(Vector2 point) => HitTest(point) is not null;

    public void PointerDown(Vector2 point)
    {
        _downAt = point;
        _dragging = false;
        _pressed = null;
        _dragScroll = null;
        var hit = HitTest(point);
        if (hit is null)
        {
            TapWorld(point);
            return;
        }
        _dragScroll = FindUp<ScrollView>(hit);
        if (_dragScroll is not null) _scrollAtDown = _dragScroll.Offset;
        var handler = FindHandler(hit);
        switch (handler)
        {
            case Button { Interactable: true, Enabled: true } button:
                _pressed = button;
                button.IsPressed = true;
                Invoke(button.OnPress);
                break;
            case Slider { Interactable: true, Enabled: true } slider:
                _pressed = slider;
                Slide(slider, point);
                break;
        }
    }

    public void PointerMove(Vector2 point)
    {
        if (!_dragging && Vector2.Distance(point, _downAt) > DragThreshold) _dragging = true;
        if (_pressed is Slider slider)
        {
            Slide(slider, point);
            return;
        }
        if (_dragging && _dragScroll is not null)
        {
            _dragScroll.Offset = _scrollAtDown + (point.Y - _downAt.Y);
            if (_pressed is Button b) Release(b, click: false);
        }
    }

    public void PointerUp(Vector2 point)
    {
        if (_pressed is Button button)
        {
            var rect = button.GameObject.GetComponent<UiRect>();
            var over = rect is not null && rect.Contains(point) && button.GameObject.ActiveInHierarchy;
            Release(button, click: over && !(_dragging && _dragScroll is not null));
        }
        _pressed = null;
        _dragScroll = null;
        _dragging = false;
    }

    public void Scroll(Vector2 point, float amount)
    {
        var hit = HitTest(point);
        var view = hit is null ? null : FindUp<ScrollView>(hit);
        if (view is not null) view.Offset -= amount;
    }

    private void Release(Button button, bool click)
    {
        _pressed = null;
        button.IsPressed = false;
        Invoke(button.OnRelease);
        if (click && button.Interactable && button.Enabled) Invoke(button.OnClick);
    }

    private void Invoke(UiEvent e)
    {
        try { e.Invoke(); }
        catch (Exception ex) { _scene.Runtime.Log.Exception(LogSource.Engine, ex, "a UI listener"); }
    }

    private static void Slide(Slider slider, Vector2 point)
    {
        var rect = slider.GameObject.GetComponent<UiRect>();
        if (rect is null) return;
        var (c, s) = rect.CanvasRect;
        var t = s.X <= 0 ? 0 : Math.Clamp((point.X - (c.X - s.X * 0.5f)) / s.X, 0, 1);
        slider.Value = slider.MinValue + t * (slider.MaxValue - slider.MinValue);
    }

    private void TapWorld(Vector2 point)
    {
        var camera = _scene.MainCamera;
        if (camera is null || !camera.GameObject.ActiveInHierarchy) return;
        var canvas = _scene.CanvasSize;
        var viewport = new Vector2(point.X / canvas.X + 0.5f, point.Y / canvas.Y + 0.5f);
        var (origin, direction) = camera.ViewportPointToRay(viewport, canvas.X / canvas.Y);
        var hit = _scene.Physics.Raycast(origin, direction, out _);
        if (hit is null) return;
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            var told = false;
            foreach (var c in t.GameObject.Components)
                if (c is ITapped tapped && c.Enabled)
                {
                    told = true;
                    try { tapped.OnTapped(); }
                    catch (Exception e) { _scene.Runtime.Log.Exception(LogSource.Engine, e, $"a tap on '{t.GameObject.Name}'"); }
                }
            if (told) return;
        }
    }

    private static Component? FindHandler(SceneObject hit)
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            var o = t.GameObject;
            if (o.GetComponent<Button>() is { } b) return b;
            if (o.GetComponent<Slider>() is { } s) return s;
            if (o.GetComponent<ScrollView>() is not null) return null;
        }
        return null;
    }

    private static T? FindUp<T>(SceneObject hit) where T : Component
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<T>() is { } found) return found;
        return null;
    }

    private static SceneObject? HitTest(SceneObject obj, Vector2 point, bool clipped)
    {
        if (!obj.ActiveInHierarchy) return null;
        var parts = PartsOf(obj);
        if (parts.Group is { } group && (!group.BlocksRaycasts || group.Alpha <= 0f)) return null;
        var rect = parts.Rect;
        var isView = parts.View is not null;
        if (isView && (rect is null || !rect.Contains(point))) return null;
        var children = obj.Transform.ChildList;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitTest(children[i].GameObject, point, clipped || isView);
            if (hit is not null) return hit;
        }
        if (rect is null || !rect.Contains(point)) return null;
        return TakesTouches(parts) ? obj : null;
    }

    private static bool TakesTouches(in Parts parts) =>
        parts.Image is { RaycastTarget: true }
        || parts.Button is not null
        || parts.Slider is not null
        || parts.View is not null
        || parts.Text is { RaycastTarget: true };

    private void Collect(SceneObject obj)
    {
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Canvas canvas)
            {
                _canvases.Add(canvas);
                return;
            }
    }

    /// <summary>The first component of each kind the hit test reads, found in one pass over the object's components
    /// (the kinds are sealed, so each test is a plain type check).</summary>
    private static Parts PartsOf(SceneObject obj)
    {
        var parts = default(Parts);
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UiRect r: parts.Rect ??= r; break;
                case CanvasGroup g: parts.Group ??= g; break;
                case ScrollView v: parts.View ??= v; break;
                case Image m: parts.Image ??= m; break;
                case Button b: parts.Button ??= b; break;
                case Slider s: parts.Slider ??= s; break;
                case Text t: parts.Text ??= t; break;
            }
        }
        return parts;
    }

    private static CanvasGroup? GroupOf(SceneObject obj)
    {
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is CanvasGroup group) return group;
        return null;
    }

    private struct Parts
    {
        public UiRect? Rect;
        public CanvasGroup? Group;
        public ScrollView? View;
        public Image? Image;
        public Button? Button;
        public Slider? Slider;
        public Text? Text;
    }
}
