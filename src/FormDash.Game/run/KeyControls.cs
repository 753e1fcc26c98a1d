using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The game scene's keys, each standing for the control a player would tap: Left/A and Right/D the side
/// slots of the control panel, Space the start panel, Enter the start panel, the continue button or, with no continue
/// offered, the restart button, R the restart button, Escape the menu button. A key acts only where a tap on its control would, so nothing acts under the
/// lose panel, the cover or a video's overlay.</summary>
internal static class KeyControls
{
    public static void Bind(Scene scene, MainGameScript mgs)
    {
        var keys = scene.Keys;
        var left = ButtonOf(mgs.Control_panel, "Left slot");
        var right = ButtonOf(mgs.Control_panel, "Right slot");
        keys.Bind(Key.Left, left);
        keys.Bind(Key.A, left);
        keys.Bind(Key.Right, right);
        keys.Bind(Key.D, right);

        var start = mgs.Start_info_panel.GetComponent<Button>()!;
        var resume = mgs.Resume_button.GetComponent<Button>()!;
        var restart = ButtonOf(mgs.Lose_panel, "Restart button");
        keys.Bind(Key.Space, start);
        keys.Bind(Key.Enter, start);
        keys.Bind(Key.Enter, resume);
        // With no continue on offer, Restart is the lose panel's first button: Enter presses it.
        keys.Bind(Key.Enter, restart);
        keys.Bind(Key.R, restart);
        keys.Bind(Key.Escape, ButtonOf(scene.Find("Canvas")!, "Menu button"));
        keys.Bind(Key.Escape, ButtonOf(mgs.Lose_panel, "Lose menu button"));
    }

    private static Button ButtonOf(SceneObject parent, string name) =>
        parent.Transform.Find(name)?.GameObject.GetComponent<Button>()
        ?? throw new InvalidOperationException($"The game scene has no button '{name}' under '{parent.Name}'.");
}
