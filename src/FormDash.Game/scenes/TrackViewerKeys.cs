using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The track viewer's keys: Left/A and Right/D press the previous and next buttons, Escape the back
/// button. A key acts only where a tap would: on a button that is shown and can be pressed.</summary>
internal static class TrackViewerKeys
{
    public static void Bind(Scene scene, TrackViewer viewer)
    {
        var keys = scene.Keys;
        keys.Bind(Key.Left, () => Press(viewer.Previous_button, viewer.Previous));
        keys.Bind(Key.A, () => Press(viewer.Previous_button, viewer.Previous));
        keys.Bind(Key.Right, () => Press(viewer.Next_button, viewer.Next));
        keys.Bind(Key.D, () => Press(viewer.Next_button, viewer.Next));
        keys.Bind(Key.Escape, () => Press(viewer.Back_button, viewer.Back));
    }

    private static void Press(Button? button, Action action)
    {
        if (button is { Interactable: true, Enabled: true } && button.GameObject.ActiveInHierarchy) action();
    }
}
