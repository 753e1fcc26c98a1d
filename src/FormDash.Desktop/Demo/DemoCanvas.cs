/*
 * Builds a fixed demonstration screen in one pass of scene-object creation under a single canvas
 * root. Build places each control through Element, which gives it a parent, a position and a
 * UiRect, and writes most captions through Label, which sizes its text from that UiRect. After
 * Build returns, the screen lives on through looping animators and two listeners: the button's
 * rewrites its own caption, and the slider's writes the speed into the DemoBouncer passed in.
 */
using System.Numerics;
using FormDash.Engine;
using EColor = FormDash.Engine.Color;

namespace FormDash.Desktop;

/// <summary>The demonstration's canvas: a title, a Cyrillic line, a pulsing panel, a button that counts taps,
/// a slider that sets the box's speed and a scroll list.</summary>
internal static class DemoCanvas
{
    private static readonly EColor Ink = EColor.Hex("1E2233");
    private static readonly EColor Paper = EColor.Hex("FFFFFFE6");

    public static void Build(Scene scene, DemoBouncer bouncer)
    {
        var canvas = scene.Create("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent(new UiRect { Size = new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight) });

        var title = Element(scene, canvas, "Title", new Vector2(0, 830), new Vector2(980, 150));
        title.AddComponent(new Image { Color = Paper, Shape = ImageShape.RoundedRectangle, CornerRadius = 40 });
        Label(scene, title, "FormDash — engine demo", 64, Ink, bold: true);

        var russian = Element(scene, canvas, "Russian", new Vector2(0, 660), new Vector2(980, 150));
        russian.AddComponent(new Text
        {
            Value = "Привет! Съешь же ещё этих мягких французских булок. № 5 «★»",
            FontSize = 54, Color = EColor.White, Outline = true,
        });

        var panel = Element(scene, canvas, "Panel", new Vector2(0, 470), new Vector2(620, 140));
        panel.AddComponent(new Image { Color = EColor.Hex("FFB347"), Shape = ImageShape.RoundedRectangle, CornerRadius = 70, Border = Ink });
        Label(scene, panel, "Animated panel", 56, Ink, bold: true);
        // Both curves end on the value they start from (scale 1, rotation -2), so the loop
        // restarts without a jump. Keep the first and last keys equal when changing them.
        var pulse = new AnimationClip("Pulse", 1.6f, loop: true)
            .Curve("", AnimatedProperty.Scale, (0f, 1f), (0.8f, 1.08f), (1.6f, 1f))
            .Curve("", AnimatedProperty.RotationZ, (0f, -2f), (0.8f, 2f), (1.6f, -2f));
        panel.AddComponent(new Animator { Controller = new AnimatorController("Panel").State("Pulse", pulse) });

        var ring = Element(scene, canvas, "Ring", new Vector2(400, 470), new Vector2(130, 130));
        ring.AddComponent(new Image { Color = EColor.Hex("4C7BE8"), Shape = ImageShape.Circle, FillMethod = FillMethod.Radial });
        // The ends differ here on purpose of the loop: the fill grows from 0 to 1 over two
        // seconds, then starts again from 0.
        var fill = new AnimationClip("Fill", 2f, loop: true).Curve("", AnimatedProperty.Fill, (0f, 0f), (2f, 1f));
        ring.AddComponent(new Animator { Controller = new AnimatorController("Ring").State("Fill", fill) });

        var button = Element(scene, canvas, "Button", new Vector2(0, -330), new Vector2(560, 150));
        button.AddComponent(new Image { Color = EColor.Hex("34A853"), Shape = ImageShape.RoundedRectangle, CornerRadius = 75, RaycastTarget = true });
        var buttonText = Label(scene, button, "Tap me: 0", 60, EColor.White, bold: true);
        // The listener captures this local, so the count lasts as long as the listener does, and
        // another Build starts from 0. It is raised before it is shown: the first tap reads 1.
        var taps = 0;
        button.AddComponent<Button>().OnClick.AddListener(() => buttonText.Value = $"Tap me: {++taps}");

        // The starting text is a literal that matches DemoBouncer's default Speed of 2.5; change
        // the two together.
        var speedText = Label(scene, Element(scene, canvas, "SpeedLabel", new Vector2(0, -460), new Vector2(900, 70)),
            "Speed 2.5", 48, EColor.White, bold: false);
        speedText.Outline = true;
        var slider = Element(scene, canvas, "Slider", new Vector2(0, -530), new Vector2(820, 70))
            .AddComponent(new Slider { MinValue = 0.5f, MaxValue = 6f });
        // The slider takes its start from the box, without notifying. From then on the value flows
        // only from slider to box: a Speed set elsewhere does not move the slider.
        slider.SetValueWithoutNotify(bouncer.Speed);
        slider.OnValueChanged.AddListener(v =>
        {
            bouncer.Speed = v;
            speedText.Value = $"Speed {v:0.0}";
        });

        var view = Element(scene, canvas, "List", new Vector2(0, -760), new Vector2(900, 300));
        view.AddComponent(new Image { Color = new EColor(0.1f, 0.12f, 0.2f, 0.55f), Shape = ImageShape.RoundedRectangle, CornerRadius = 30, RaycastTarget = true });
        var scroll = view.AddComponent<ScrollView>();
        var content = Element(scene, view, "Content", Vector2.Zero, new Vector2(900, 100));
        const int rows = 16;
        const float rowHeight = 90;
        for (var i = 0; i < rows; i++)
        {
            // Rows are centred on the content's origin: with 16 rows of 90, row 0 sits at 720 - 45
            // = 675 and row 15 at 720 - 1395 = -675. The height of 80 leaves a gap of 10 between
            // neighbours.
            var row = Element(scene, content, $"Row{i}", new Vector2(0, rows * rowHeight * 0.5f - (i + 0.5f) * rowHeight), new Vector2(860, rowHeight - 10));
            row.AddComponent(new Image { Color = i % 2 == 0 ? EColor.Hex("FFFFFF30") : EColor.Hex("FFFFFF18"), Shape = ImageShape.RoundedRectangle, CornerRadius = 20 });
            var t = Label(scene, row, i % 2 == 0 ? $"Row {i + 1}: drag or scroll the list" : $"Строка {i + 1}: прокрутите список", 44, EColor.White, bold: false);
            t.Align = TextAlign.Left;
            // Replaces the 830 × 70 that Label derived from the 860 × 80 row.
            t.GameObject.GetComponent<UiRect>()!.Size = new Vector2(800, rowHeight - 10);
        }
        scroll.Content = content.Transform;
        // 16 × 90 = 1440, the span of the rows; the content's own rect is only 100 high and does
        // not tell it.
        scroll.ContentHeight = rows * rowHeight;
        scroll.Place();
    }

    private static SceneObject Element(Scene scene, SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var obj = scene.Create(name, parent.Transform);
        obj.Transform.LocalPosition = new Vector3(position, 0);
        obj.AddComponent(new UiRect { Size = size });
        return obj;
    }

    /// <summary>
    /// The parent must already have a UiRect, as everything made by Element does; without one this
    /// throws. The text gets the parent's size less 30 × 10, so a 980 × 150 title holds 950 × 140.
    /// That size is taken once and does not follow later changes to the parent.
    /// </summary>
    private static Text Label(Scene scene, SceneObject parent, string value, float size, EColor color, bool bold)
    {
        var rect = parent.GetComponent<UiRect>()!;
        var obj = Element(scene, parent, "Text", Vector2.Zero, rect.Size - new Vector2(30, 10));
        return obj.AddComponent(new Text { Value = value, FontSize = size, Color = color, Bold = bold });
    }
}
