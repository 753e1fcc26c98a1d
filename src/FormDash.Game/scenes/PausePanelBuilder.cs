using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The run's pause: the pause button on the heads-up display, and the pause panel on a canvas above every
/// other (videos and the game service's views included), so the player always sees that the game waits. Keys: P
/// stands for the pause button; on the panel P, Space, Enter, Escape and R stand for a click on it.</summary>
internal static class PausePanelBuilder
{
    public const int SortOrder = 2000;

    public static RunPause Build(Scene scene, SceneObject hud, MainGameScript mgs, GameSceneTexts texts)
    {
        var canvas = Ui.Canvas(scene, "Pause canvas", SortOrder);
        var panel = Ui.Panel(canvas, "Pause panel", 0, 0, Canvas.Width, Canvas.Height, Color.Hex("1E2433C8"), ImageShape.Rectangle, blocksTouches: true).GameObject;
        var resume = panel.AddComponent(new Button());
        var card = Ui.Panel(panel, "Pause card", 0, 60, 860, 420, Color.Hex("1E2433"), radius: 56).GameObject;
        var title = Ui.Label(card, "Pause title", 0, 90, 800, 150, BuiltInTexts.Pause_title, 96, Ui.Paper, bold: true);
        var hint = Ui.Label(card, "Pause hint", 0, -80, 780, 150, BuiltInTexts.Pause_hint, 40, Color.Hex("AEB7CB"));
        var count = Ui.Label(panel, "Count-in", 0, 60, 400, 400, "3", 300, Ui.Gold, bold: true, outline: true);
        texts.Pause_title = title;
        texts.Pause_hint = hint;

        var pause = scene.Create("Pause").AddComponent(new RunPause
        {
            MGS = mgs, Panel = panel, Card = card, CountIn = count,
        });
        resume.OnClick.AddListener(pause.Resume);
        var button = Ui.Button(hud, "Pause button", 470, 730, 104, 104, Ui.Shade, "II", 52, pause.Toggle);

        scene.Keys.Bind(Key.P, button);
        // Every face button of a gamepad (A, B, X: Enter, Escape, R) and Start (P) goes on too.
        foreach (var key in new[] { Key.P, Key.Space, Key.Enter, Key.Escape, Key.R }) scene.Keys.Bind(key, resume);
        return pause;
    }
}
