using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The first-run lesson in the game scene: its pieces, and its hint, a bubble with the words and a big
/// arrow pointing down at the side panel to choose. The hint takes no touches, so the panel under it stays tappable.</summary>
internal static class LessonPanel
{
    public static FirstRunLesson Build(Scene scene, SceneObject canvas, MainGameScript mgs)
    {
        var y = ControlPanelBuilder.PanelY + 300;
        // Over the control panel, which keeps to the bottom.
        var hint = Ui.Anchored(Ui.Element(canvas, "Lesson hint", -GameAnimations.SlotX, y, 300, 220), UiAnchor.Bottom);
        Ui.Panel(hint, "Bubble", 0, 30, 300, 150, Ui.Gold, radius: 40);
        var text = Ui.Label(hint, "Text", 0, 30, 280, 140, BuiltInLanguage.English.Lesson_hint_left, 40, Ui.Ink, bold: true);
        Ui.Label(hint, "Arrow", 0, -95, 120, 100, "↓", 110, Ui.Gold, bold: true, outline: true);
        hint.AddComponent(new Animator { Controller = GameAnimations.LessonHint() });

        var lesson = scene.Create("Lesson").AddComponent(new FirstRunLesson
        {
            MGS = mgs,
            Pieces = TrackSets.LessonPieces(),
            Hint = hint,
            HintText = text,
        });
        mgs.Lesson = lesson;
        return lesson;
    }
}
