using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The animator controllers of the shop: the panel with its info view, and the pulse of a counter whose
/// coins or stars are short of a price.</summary>
internal static class ShopAnimations
{
    /// <summary>The shop panel: "Open" fades it in with its card popping up, "Close" fades it out; "Info open" and
    /// "Info close" bring the info view over it and take it away. A closed panel and a closed info view are
    /// transparent, so they take no touches.</summary>
    public static AnimatorController Panel() =>
        new AnimatorController("Shop panel")
            .State("Closed", new AnimationClip("Closed", 0.01f).Curve("", AnimatedProperty.Alpha, (0, 0)).Curve("Info view", AnimatedProperty.Alpha, (0, 0)))
            .State("Open", new AnimationClip("Open", MenuAnimations.OpenLength)
                .Curve("", AnimatedProperty.Alpha, (0, 0), (MenuAnimations.OpenLength * 0.7f, 1))
                .Curve("Card", AnimatedProperty.Scale, (0, 0.9f), (MenuAnimations.OpenLength * 0.7f, 1.02f), (MenuAnimations.OpenLength, 1))
                .Curve("Info view", AnimatedProperty.Alpha, (0, 0)))
            .State("Info open", new AnimationClip("Info open", 0.2f)
                .Curve("", AnimatedProperty.Alpha, (0, 1))
                .Curve("Info view", AnimatedProperty.Alpha, (0, 0), (0.14f, 1))
                .Curve("Info view/Card", AnimatedProperty.Scale, (0, 0.85f), (0.14f, 1.03f), (0.2f, 1)))
            .State("Info close", new AnimationClip("Info close", 0.14f)
                .Curve("", AnimatedProperty.Alpha, (0, 1))
                .Curve("Info view", AnimatedProperty.Alpha, (0, 1), (0.14f, 0)))
            .State("Close", new AnimationClip("Close", MenuAnimations.CloseLength)
                .Curve("", AnimatedProperty.Alpha, (0, 1), (MenuAnimations.CloseLength, 0))
                .Curve("Card", AnimatedProperty.Scale, (0, 1), (MenuAnimations.CloseLength, 0.94f))
                .Curve("Info view", AnimatedProperty.Alpha, (0, 0)))
            .OnTrigger("Open", "Open", from: "Closed")
            .OnTrigger("Open", "Open", from: "Close")
            .OnTrigger("Info open", "Info open", from: "Open")
            .OnTrigger("Info open", "Info open", from: "Info close")
            .OnTrigger("Info close", "Info close", from: "Info open")
            .OnTrigger("Close", "Close", from: "Open")
            .OnTrigger("Close", "Close", from: "Info open")
            .OnTrigger("Close", "Close", from: "Info close")
            .OnEnd("Close", "Closed");

    /// <summary>A counter that is short of a price: "Size" swells it and flashes it red for a moment; a second
    /// "Size" during the pulse starts it again.</summary>
    public static AnimatorController Size(Color rest)
    {
        AnimationClip Pulse(string name) => new AnimationClip(name, 0.45f)
            .Curve("", AnimatedProperty.Scale, (0, 1), (0.12f, 1.16f), (0.24f, 0.96f), (0.45f, 1))
            .Curve("", AnimatedProperty.ColorR, (0, rest.R), (0.08f, Ui.Danger.R), (0.45f, rest.R))
            .Curve("", AnimatedProperty.ColorG, (0, rest.G), (0.08f, Ui.Danger.G), (0.45f, rest.G))
            .Curve("", AnimatedProperty.ColorB, (0, rest.B), (0.08f, Ui.Danger.B), (0.45f, rest.B));
        return WithGain(new AnimatorController("Counter pulse")
            .State("Rest")
            .State("Size", Pulse("Size"))
            .State("Size again", Pulse("Size again"))
            .OnTrigger("Size", "Size again", from: "Size")
            .OnTrigger("Size", "Size")
            .OnEnd("Size", "Rest")
            .OnEnd("Size again", "Rest"), "Rest");
    }

    /// <summary>Adds a counter's "Gain" to <paramref name="controller"/>: a swell with a bounce, for a purchase or a
    /// reward; it goes back to <paramref name="rest"/>.</summary>
    public static AnimatorController WithGain(AnimatorController controller, string rest)
    {
        AnimationClip Swell(string name) => new AnimationClip(name, 0.5f)
            .Curve("", AnimatedProperty.Scale, (0, 1), (0.1f, 1.2f), (0.25f, 0.95f), (0.38f, 1.05f), (0.5f, 1));
        return controller
            .State("Gain", Swell("Gain"))
            .State("Gain again", Swell("Gain again"))
            .OnTrigger("Gain", "Gain again", from: "Gain")
            .OnTrigger("Gain", "Gain")
            .OnEnd("Gain", rest)
            .OnEnd("Gain again", rest);
    }
}
