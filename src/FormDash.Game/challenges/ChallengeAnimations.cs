using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The animator controllers of the challenges' own panels: the run's result panel and the menu coin
/// counter's "coins short" cue (the challenge and question panels open and close like the menu's other panels).
/// Panels fade through a <see cref="CanvasGroup"/>, so a hidden panel takes no touches.</summary>
internal static class ChallengeAnimations
{
    /// <summary>How long the result panel shows one entry, in seconds, from the start of its fade-in to the end of its fade-out.</summary>
    public const float ResultShowLength = 2.6f;

    /// <summary>The run's result panel, a notice of the band at the top (<see cref="NoticeBand"/>): "Show" waits
    /// for the band to be free, then comes down and fades in, holds the entry, fades out and ends with the event that
    /// brings the next entry.</summary>
    public static AnimatorController ResultPanel(float restY) =>
        new AnimatorController("Challenge result panel")
            .State("Hidden", Fade("Hidden", 0.01f, (0, 0)))
            .State(NoticeBand.Waiting, Fade(NoticeBand.Waiting, 0.01f, (0, 0)))
            .State("Show", Fade("Show", ResultShowLength, (0, 0), (0.25f, 1), (ResultShowLength - 0.3f, 1), (ResultShowLength, 0))
                .Curve("", AnimatedProperty.PositionY, (0, restY + 40), (0.25f, restY), (ResultShowLength, restY))
                .Event(ResultShowLength, "ChallengeResultPanelAnimationComplete"))
            .OnTrigger("Show", NoticeBand.Waiting, from: "Hidden")
            .OnTrigger(NoticeBand.Go, "Show", from: NoticeBand.Waiting)
            .OnEnd("Show", "Hidden");

    /// <summary>The coin counter's cue that coins are short: "Size" shakes it and flashes it red.</summary>
    public static AnimatorController CoinsShort() =>
        ShopAnimations.WithGain(new AnimatorController("Coins short")
            .State("Idle")
            .State("Size", new AnimationClip("Size", 0.5f)
                .Curve("", AnimatedProperty.Scale, (0, 1), (0.1f, 1.25f), (0.25f, 0.95f), (0.5f, 1))
                .Curve("", AnimatedProperty.RotationZ, (0, 0), (0.08f, -6), (0.18f, 6), (0.28f, -4), (0.4f, 0)))
            .OnTrigger("Size", "Size")
            .OnEnd("Size", "Idle"), "Idle");

    private static AnimationClip Fade(string name, float length, params (float T, float A)[] keys) =>
        new AnimationClip(name, length).Curve("", AnimatedProperty.Alpha, keys);
}
