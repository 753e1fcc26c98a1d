using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The run's booster buttons: a column of seven at the right edge of the screen, each a dark rounded button
/// with the picture of its booster, its label ("COTTAW3 - 2") and the number key that presses it; and the catcher
/// around the body. Hidden buttons are transparent and take no touches.</summary>
internal static class BoosterRow
{
    public const int Count = 7;
    public const float X = 405f, TopY = 450f, Step = 116f, Width = 270f, Height = 102f;

    /// <summary>The seven buttons, top first; keys 1 to 7 press them as a tap would.</summary>
    public static SceneObject[] Build(SceneObject canvas, MainGameScript mgs)
    {
        // At the right edge of the screen, whatever its shape.
        var row = Ui.Anchored(Ui.Element(canvas, "Booster row", X, TopY - Step * (Count - 1) / 2, Width, Step * Count), UiAnchor.Right);
        var buttons = new SceneObject[Count];
        for (var i = 0; i < Count; i++) buttons[i] = BoosterButton(row, i, Step * (Count - 1) / 2 - i * Step);
        BindKeys(canvas.Scene!, buttons);
        _ = mgs;
        return buttons;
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
        // The label is the button's first text, where the run controller writes it.
        Ui.Label(obj, "Text", 45, 0, 166, Height - 12, "", 27, Ui.Paper, bold: true, align: TextAlign.Left);
        BoosterPictures.Boosters(Ui.Element(obj, "Icon", -80, 0, 80, 80), obj.AddComponent(new BoosterIcon()));
        var badge = Ui.Panel(obj, "Key", -Width / 2 + 4, Height / 2 - 4, 34, 34, Ui.Gold, ImageShape.Circle).GameObject;
        Ui.Label(badge, "Digit", 0, 0, 34, 34, (position + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 26, Ui.Ink, bold: true);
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
