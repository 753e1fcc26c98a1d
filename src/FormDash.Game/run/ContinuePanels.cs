using FormDash.Engine;

namespace FormDash.Game;

/// <summary>What a continue shows: the ready panel of the video continue (it says the run waits for the player, and a
/// tap on it, Space or Enter go on) and the count-in of 3, 2, 1 with its line under it, low over the track between the
/// body and the cleared stretch, so the gate ahead stays in view while the body stands.</summary>
internal static class ContinuePanels
{
    /// <summary>Height of the count-in's number on the canvas: over the stretch just ahead of the body, which the
    /// continue has cleared, below the first gate left.</summary>
    public const float CountInY = -100f;

    public static void Build(Scene scene, SceneObject canvas, MainGameScript mgs, GameSceneTexts texts)
    {
        // Where the start panel stands: over the track ahead, above the gate the body waits for, clear of the body.
        var ready = Ui.Panel(canvas, "Ready panel", 0, RunPanels.StartY, RunPanels.StartWidth, RunPanels.StartHeight, Color.Hex("FFFFFFEB"), radius: 44, blocksTouches: true).GameObject;
        ready.AddComponent(new CanvasGroup { Alpha = 0 });
        var button = ready.AddComponent(new Button());
        button.OnClick.AddListener(mgs.Continue);
        texts.Ready_text = Ui.Label(ready, "Ready text", 0, 28, 480, 124, BuiltInLanguage.English.Press_when_you_are_ready, 50, Ui.Ink, bold: true);
        texts.Ready_keys_hint = Ui.Label(ready, "Keys", 0, -66, 480, 48, BuiltInLanguage.English.Continue_ready_keys_hint, 32, Color.Hex("5B6478"));
        texts.Ready_keys_hint.Wrap = false;
        ready.AddComponent(new Animator { Controller = GameAnimations.StartPanel() });
        mgs.Ready_panel = ready;
        scene.Keys.Bind(Key.Space, button);
        scene.Keys.Bind(Key.Enter, button);

        var count = Ui.Label(canvas, "Continue count-in", 0, CountInY, 400, 400, "3", 240, Ui.Gold, bold: true, outline: true);
        count.GameObject.SetActive(false);
        mgs.Count_in_text = count;
        var hint = Ui.Label(canvas, "Continue count-in hint", 0, CountInY - 190, 900, 70, BuiltInLanguage.English.Continue_count_in_hint, 44, Ui.Paper, bold: true, outline: true);
        hint.GameObject.SetActive(false);
        mgs.Count_in_hint = hint;
        texts.Count_in_hint = hint;
    }
}
