using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>Small builders of canvas elements: each makes a child with its rectangle and one graphic or control,
/// so the panel builders read as a list of what a panel holds. Positions and sizes are canvas units of the reference
/// canvas (1080 × 1920, y up, origin at the centre of the parent); on a larger canvas an element keeps its distance to
/// its anchor (<see cref="Anchored"/>, the centre unless told) and what covers the screen grows with it
/// (<see cref="Cover"/>, <see cref="Backdrop"/>).</summary>
internal static class Ui
{
    public static readonly Color Ink = Color.Hex("1E2433");
    public static readonly Color Paper = Color.Hex("FFFFFF");
    public static readonly Color Gold = Color.Hex("FFC83D");
    public static readonly Color Accent = Color.Hex("2F80ED");
    public static readonly Color Good = Color.Hex("27AE60");
    public static readonly Color Danger = Color.Hex("EB5757");
    public static readonly Color Shade = Color.Hex("1E2433D9");

    /// <summary>Secondary text on the dark panels (hints, captions).</summary>
    public static readonly Color Muted = Color.Hex("AEB7CB");

    /// <summary>The colour of a warning's text on its dark backing (<see cref="Warning"/>).</summary>
    public static readonly Color WarningText = Color.Hex("FFB4A8");

    /// <summary>A canvas at the top of the scene, drawn above canvases of lower <paramref name="sortOrder"/>; it covers
    /// the screen at every size.</summary>
    public static SceneObject Canvas(Scene scene, string name, int sortOrder)
    {
        var obj = scene.Create(name);
        obj.AddComponent(new Canvas { SortOrder = sortOrder });
        obj.AddComponent(new UiRect { Size = new Vector2(Engine.Canvas.ReferenceWidth, Engine.Canvas.ReferenceHeight) });
        return obj;
    }

    /// <summary>An element that covers its parent at every size (the parent's size on the reference canvas, stretched
    /// with it): the root of a panel over the whole screen, whose children are placed as on a canvas.</summary>
    public static SceneObject Cover(SceneObject parent, string name)
    {
        var obj = Element(parent, name, 0, 0, Engine.Canvas.ReferenceWidth, Engine.Canvas.ReferenceHeight);
        obj.GetComponent<UiRect>()!.Stretch = Vector2.One;
        return obj;
    }

    /// <summary>A plain image over the whole of a covering parent, at every size: a panel's dimming backdrop, which
    /// takes the touches meant for what lies under it when <paramref name="blocksTouches"/>.</summary>
    public static Image Backdrop(SceneObject parent, string name, Color color, bool blocksTouches = true)
    {
        var image = Panel(parent, name, 0, 0, Engine.Canvas.ReferenceWidth, Engine.Canvas.ReferenceHeight, color, ImageShape.Rectangle, blocksTouches: blocksTouches);
        image.GameObject.GetComponent<UiRect>()!.Stretch = Vector2.One;
        return image;
    }

    /// <summary>Keeps <paramref name="element"/> at its distance to <paramref name="anchor"/> (<see cref="UiAnchor"/>)
    /// of its parent when the parent is larger than laid out; answers the element.</summary>
    public static SceneObject Anchored(SceneObject element, Vector2 anchor)
    {
        element.GetComponent<UiRect>()!.Anchor = anchor;
        return element;
    }

    /// <inheritdoc cref="Anchored(SceneObject, Vector2)"/>
    public static T Anchored<T>(T part, Vector2 anchor) where T : Component
    {
        Anchored(part.GameObject, anchor);
        return part;
    }

    /// <summary>An empty element: a rectangle that groups, places or animates its children.</summary>
    public static SceneObject Element(SceneObject parent, string name, float x, float y, float width, float height)
    {
        var obj = parent.AddChild(name);
        obj.Transform.LocalPosition = new Vector3(x, y, 0);
        obj.AddComponent(new UiRect { Size = new Vector2(width, height) });
        return obj;
    }

    public static Image Panel(SceneObject parent, string name, float x, float y, float width, float height, Color color,
        ImageShape shape = ImageShape.RoundedRectangle, float radius = 28f, bool blocksTouches = false)
    {
        var obj = Element(parent, name, x, y, width, height);
        return obj.AddComponent(new Image { Color = color, Shape = shape, CornerRadius = radius, RaycastTarget = blocksTouches });
    }

    /// <summary>A warning line that reads over any scene: light text on a dark rounded backing the size of the line.</summary>
    public static Text Warning(SceneObject parent, string name, float x, float y, float width, float height, string value, float size)
    {
        var label = Label(parent, name, x, y, width, height, value, size, WarningText, bold: true);
        label.GameObject.AddComponent(new Image { Color = Color.Hex("1E2433E6"), Shape = ImageShape.RoundedRectangle, CornerRadius = height / 2 });
        label.Padding = height * 0.3f;
        return label;
    }

    public static Text Label(SceneObject parent, string name, float x, float y, float width, float height, string value,
        float size, Color color, bool bold = false, TextAlign align = TextAlign.Center, bool outline = false)
    {
        var obj = Element(parent, name, x, y, width, height);
        return obj.AddComponent(new Text
        {
            Value = value, FontSize = size, Color = color, Bold = bold, Align = align, Outline = outline,
        });
    }

    /// <summary>A rounded button with a centred label child named "Text".</summary>
    public static Button Button(SceneObject parent, string name, float x, float y, float width, float height, Color color,
        string label, float size, Action? onClick = null)
    {
        var obj = Element(parent, name, x, y, width, height);
        obj.AddComponent(new Image { Color = color, Shape = ImageShape.RoundedRectangle, CornerRadius = height * 0.3f, RaycastTarget = true });
        var button = obj.AddComponent(new Button());
        Label(obj, "Text", 0, 0, width - 24, height - 12, label, size, Paper, bold: true);
        if (onClick is not null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>The label child of a button made by <see cref="Button"/>.</summary>
    public static Text LabelOf(Button button) => button.GameObject.GetComponentInChildren<Text>(includeInactive: true)
        ?? throw new InvalidOperationException($"Button '{button.GameObject.Name}' has no label.");

    /// <summary>The centre of an element on the canvas, where a tap presses it.</summary>
    public static Vector2 CentreOf(SceneObject element) =>
        element.GetComponent<UiRect>() is { } rect ? rect.CanvasRect.Center : new Vector2(element.Transform.Position.X, element.Transform.Position.Y);
}
