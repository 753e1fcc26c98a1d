using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>Small builders of canvas elements: each makes a child with its rectangle and one graphic or control,
/// so the panel builders read as a list of what a panel holds. Positions and sizes are canvas units
/// (1080 × 1920, y up, origin at the centre of the parent).</summary>
internal static class Ui
{
    public static readonly Color Ink = Color.Hex("1E2433");
    public static readonly Color Paper = Color.Hex("FFFFFF");
    public static readonly Color Gold = Color.Hex("FFC83D");
    public static readonly Color Accent = Color.Hex("2F80ED");
    public static readonly Color Good = Color.Hex("27AE60");
    public static readonly Color Danger = Color.Hex("EB5757");
    public static readonly Color Shade = Color.Hex("1E2433D9");

    /// <summary>A canvas at the top of the scene, drawn above canvases of lower <paramref name="sortOrder"/>.</summary>
    public static SceneObject Canvas(Scene scene, string name, int sortOrder)
    {
        var obj = scene.Create(name);
        obj.AddComponent(new Canvas { SortOrder = sortOrder });
        obj.AddComponent(new UiRect { Size = new Vector2(Engine.Canvas.ReferenceWidth, Engine.Canvas.ReferenceHeight) });
        return obj;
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
