using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The run's booster buttons: a column of seven at the right edge of the screen, each a dark rounded button
/// with the picture of its booster, its label ("COTTAW3 - 2") and the number key that presses it; under the column,
/// on a backing of its own, the control defrosts' count; and the catcher around the body. Hidden buttons are
/// transparent and take no touches.</summary>
internal static class BoosterRow
{
    public const int Count = 7;
    /// <summary>The column's x, the top button's height, the step between buttons and each button's size: the column
    /// keeps to the right of the lane, clear of the next gate as the camera sees it until the body reaches it.</summary>
    public const float X = 408f, TopY = 450f, Step = 116f, Width = 252f, Height = 102f;

    /// <summary>The label's middle and width on its button, right of the picture.</summary>
    public const float LabelX = 29f, LabelWidth = 184f;

    /// <summary>The seven buttons, top first; keys 1 to 7 press them as a tap would.</summary>
    public static SceneObject[] Build(SceneObject canvas, MainGameScript mgs)
    {
        // At the right edge of the screen, whatever its shape.
        var row = Ui.Anchored(Ui.Element(canvas, "Booster row", X, TopY - Step * (Count - 1) / 2, Width, Step * Count), UiAnchor.Right);
        var buttons = new SceneObject[Count];
        for (var i = 0; i < Count; i++) buttons[i] = BoosterButton(row, i, Step * (Count - 1) / 2 - i * Step);
        BindKeys(canvas.Scene!, buttons);
        mgs.Control_defrosts_text = DefrostCount(canvas);
        return buttons;
    }

    /// <summary>The control defrosts' count under the column: the defrost's picture and the count on a dark backing,
    /// shown only while the count has a text.</summary>
    private static Text DefrostCount(SceneObject canvas)
    {
        // Under the column, at the right edge with it.
        var backing = Ui.Anchored(Ui.Panel(canvas, "Defrosts", X, TopY - (Count - 1) * Step - Height / 2 - 50, Width, 76, Ui.Shade, radius: 30), UiAnchor.Right);
        backing.Border = Palette.Ice.WithAlpha(0.6f);
        backing.GameObject.AddComponent(new CanvasGroup { Alpha = 0 });
        var look = backing.GameObject.AddComponent(new BoosterIcon());
        var icon = Ui.Element(backing.GameObject, "Icon", -Width / 2 + 36, 0, 80, 80);
        icon.Transform.LocalScale = new Vector3(0.7f, 0.7f, 1);
        BoosterPictures.Products(icon, look);
        look.ShowItem(MainGameScript.ControlDefrostId, 0, 0);
        var text = Ui.Label(backing.GameObject, "Control defrosts", 34, 0, Width - 90, 64, "", 26, Ui.Paper, bold: true, align: TextAlign.Left);
        backing.GameObject.AddComponent(new ShownWithText { Text = text });
        return text;
    }

    /// <summary>The catcher: a glowing field around the body, off until the body's "Use" switches it on.</summary>
    public static SceneObject Catcher(SceneObject body, MainGameScript mgs)
    {
        var catcher = body.AddChild("Catcher");
        // The box reaches over the whole track and a little beyond, from the ground to above the tallest form.
        const float width = FormGeometry.TrackWidth + 0.4f, height = FormGeometry.WallHeight * 0.8f, depth = 1.6f;
        catcher.AddComponent(new CatcherZone { MGS = mgs, Center = new Vector3(0, height / 2, 0.2f), Size = new Vector3(width, height, depth) });
        var look = catcher.AddChild("Look");
        Looks.Shape(look, "Ring", MeshShape.Cylinder, Palette.Coin.WithAlpha(0.55f), new Vector3(0, 0.01f, 0.2f), new Vector3(width - 0.1f, 0.016f, depth - 0.1f), emission: 0.8f);
        Looks.Shape(look, "Field", MeshShape.Sphere, Palette.Star.WithAlpha(0.16f), new Vector3(0, height * 0.35f, 0.2f), new Vector3(width - 0.1f, height * 0.8f, depth - 0.1f), emission: 0.5f);
        catcher.SetActive(false);
        var animator = body.GetComponent<Animator>();
        if (animator?.Controller is { } controller) animator.Controller = BoosterAnimations.WithCatcher(controller);
        mgs.Catcher = catcher;
        return catcher;
    }

    private static SceneObject BoosterButton(SceneObject row, int position, float y)
    {
        var obj = Ui.Element(row, "Booster " + (position + 1), 0, y, Width, Height);
        obj.AddComponent(new Image { Color = Ui.Shade, Shape = ImageShape.RoundedRectangle, CornerRadius = 32, RaycastTarget = true, Border = Color.Hex("FFFFFF40") });
        obj.AddComponent(new Button());
        obj.AddComponent(new CanvasGroup { Alpha = 0 });
        // The label is the button's first text, where the run controller writes it: the name and the count, on two
        // lines where they need them, smaller rather than broken inside a word.
        var label = Ui.Label(obj, "Text", LabelX, 0, LabelWidth, Height - 12, "", 28, Ui.Paper, bold: true, align: TextAlign.Left);
        label.Wrap = true;
        var icon = Ui.Element(obj, "Icon", -Width / 2 + 32, -4, 80, 80);
        icon.Transform.LocalScale = new Vector3(0.62f, 0.62f, 1);
        BoosterPictures.Boosters(icon, obj.AddComponent(new BoosterIcon()));
        var badge = Ui.Panel(obj, "Key", -Width / 2 + 17, Height / 2 - 17, 26, 26, Ui.Gold, ImageShape.Circle).GameObject;
        Ui.Label(badge, "Digit", 0, 0, 26, 26, (position + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 20, Ui.Ink, bold: true);
        obj.AddComponent(new Animator { Controller = BoosterAnimations.BoosterButton() });
        return obj;
    }

    /// <summary>Keys 1 to 7 press the button at that position, only where a tap on its middle would: shown,
    /// interactable and not under a panel that blocks touches.</summary>
    private static void BindKeys(Scene scene, SceneObject[] buttons)
    {
        for (var i = 0; i < buttons.Length; i++) scene.Keys.Bind(Key.Digit1 + i, buttons[i].GetComponent<Button>()!);
    }
}
