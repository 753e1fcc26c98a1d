using FormDash.Engine;

namespace FormDash.Game;

/// <summary>What the screen offers, read from the panels' animators: the keys and the autoplay bot act only on
/// controls that are on screen.</summary>
public static class ScreenState
{
    /// <summary>The start panel has come in and waits for the start control.</summary>
    public static bool StartOffered(SceneObject? startPanel) => StateOf(startPanel) is "Start" or "Waiting";

    public static bool LoseShown(SceneObject? losePanel) => StateOf(losePanel) == "Show";

    /// <summary>The continue button is offered (shown or coming in).</summary>
    public static bool ContinueOffered(SceneObject? resumeButton) => StateOf(resumeButton) is "Show" or "Shown";

    private static string? StateOf(SceneObject? obj) => obj?.GetComponent<Animator>()?.State;
}
