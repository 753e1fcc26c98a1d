using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The track viewer's keys, each standing for the button a player would tap: Left/A the previous button,
/// Right/D the next button, Escape the back button. A key acts only where a tap on its button would, so not at the
/// ends of the row, where the previous or next button is off.</summary>
internal static class TrackViewerKeys
{
    public static void Bind(Scene scene, TrackViewer viewer)
    {
        var keys = scene.Keys;
        var previous = viewer.Previous_button ?? throw new InvalidOperationException("The track viewer has no previous button.");
        var next = viewer.Next_button ?? throw new InvalidOperationException("The track viewer has no next button.");
        var back = viewer.Back_button ?? throw new InvalidOperationException("The track viewer has no back button.");
        keys.Bind(Key.Left, previous);
        keys.Bind(Key.A, previous);
        keys.Bind(Key.Right, next);
        keys.Bind(Key.D, next);
        keys.Bind(Key.Escape, back);
    }
}
