using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The run's pause: the pause button on the heads-up display, and the pause panel on a canvas above every
/// other (videos and the game service's views included), so the player always sees that the game waits. Keys: P
/// stands for the pause button; on the panel P, Space, Enter and Escape stand for a click on it. R (a gamepad's X)
/// means restart elsewhere, so it does not resume: under the panel it does nothing.</summary>
internal static class PausePanelBuilder
{
    public const int SortOrder = 2000;

    public static RunPause Build(Scene scene, SceneObject hud, MainGameScript mgs, GameSceneTexts texts)
    {
        var canvas = Ui.Canvas(scene, "Pause canvas", SortOrder);
        var panel = Ui.Backdrop(canvas, "Pause panel", Color.Hex("1E2433C8")).GameObject;
        var resume = panel.AddComponent(new Button());
        var card = Ui.Panel(panel, "Pause card", 0, 60, 860, 420, Color.Hex("1E2433"), radius: 56).GameObject;
        var title = Ui.Label(card, "Pause title", 0, 90, 800, 150, BuiltInLanguage.English.Pause_title, 96, Ui.Paper, bold: true);
        var hint = Ui.Label(card, "Pause hint", 0, -80, 780, 150, BuiltInLanguage.English.Pause_hint, 40, Color.Hex("AEB7CB"));
        var count = Ui.Label(panel, "Count-in", 0, 60, 400, 400, "3", 300, Ui.Gold, bold: true, outline: true);
        texts.Pause_title = title;
        texts.Pause_hint = hint;

        var pause = scene.Create("Pause").AddComponent(new RunPause
        {
            MGS = mgs, Panel = panel, Card = card, CountIn = count,
            Counters = [Counter(hud, "Stars panel"), Counter(hud, "Coins panel")],
        });
        resume.OnClick.AddListener(pause.Resume);
        var button = Ui.Anchored(Ui.Button(hud, "Pause button", HudPanels.CornerX, HudPanels.TopRowY, HudPanels.CornerSize, HudPanels.CornerSize, Ui.Shade, "II", 48, pause.Toggle), UiAnchor.TopRight);

        scene.Keys.Bind(Key.P, button);
        // A gamepad's A and B (Enter, Escape) and Start (P) go on too.
        foreach (var key in new[] { Key.P, Key.Space, Key.Enter, Key.Escape }) scene.Keys.Bind(key, resume);
        return pause;
    }

    private static SceneObject Counter(SceneObject hud, string name) =>
        hud.Transform.Find(name)?.GameObject ?? throw new InvalidOperationException($"The heads-up display has no '{name}'.");
}
