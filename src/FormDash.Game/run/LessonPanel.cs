using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The first-run lesson in the game scene: its pieces, and its hints: a bubble with the words and a big
/// arrow pointing down at the side panel to choose, and a bubble beside the lesson's crate pointing at it. The hints
/// take no touches, so the panel and the crate under them stay tappable.</summary>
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

        var crateHint = Ui.Element(canvas, "Lesson crate hint", 0, 0, 330, 170);
        Ui.Panel(crateHint, "Bubble", -30, 0, 270, 170, Ui.Gold, radius: 40);
        var crateText = Ui.Label(crateHint, "Text", -30, 0, 250, 150, BuiltInLanguage.English.Lesson_crate_hint, 38, Ui.Ink, bold: true);
        Ui.Label(crateHint, "Arrow", 130, 0, 70, 100, "→", 90, Ui.Gold, bold: true, outline: true);
        crateHint.AddComponent(new Animator { Controller = GameAnimations.LessonCrateHint() });

        var lesson = scene.Create("Lesson").AddComponent(new FirstRunLesson
        {
            MGS = mgs,
            Pieces = TrackSets.LessonPieces(),
            Hint = hint,
            HintText = text,
            CrateHint = crateHint,
            CrateHintText = crateText,
        });
        mgs.Lesson = lesson;
        return lesson;
    }
}
