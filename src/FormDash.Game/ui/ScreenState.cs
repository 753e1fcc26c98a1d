using FormDash.Engine;

namespace FormDash.Game;

/// <summary>What the screen offers, read from the panels' animators: the keys and the autoplay bot act only on
/// controls that are on screen.</summary>
public static class ScreenState
{
    /// <summary>The start panel has come in (at least half visible) and waits for the start control.</summary>
    public static bool StartOffered(SceneObject? startPanel) => StateOf(startPanel) is "Start" or "Waiting" && Visible(startPanel!);

    public static bool LoseShown(SceneObject? losePanel) => StateOf(losePanel) == "Show" && Visible(losePanel!);

    /// <summary>The continue button is offered: shown, at least half visible.</summary>
    public static bool ContinueOffered(SceneObject? resumeButton) => StateOf(resumeButton) is "Show" or "Shown" && Visible(resumeButton!);

    /// <summary>At least half visible: the canvas groups on the object and above it, together.</summary>
    private static bool Visible(SceneObject obj)
    {
        var alpha = 1f;
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is { } group) alpha *= group.Alpha;
        return alpha >= 0.5f;
    }

    private static string? StateOf(SceneObject? obj) => obj?.GetComponent<Animator>()?.State;
}
