using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The animator controllers of the menu scene. Panels fade through a <see cref="CanvasGroup"/> on their
/// root, so a closed panel takes no touches, and their card pops in; a trigger that would replay the state a panel
/// already rests in is taken without a clip, so a second "Close" never flashes a closed panel.</summary>
internal static class MenuAnimations
{
    public const float OpenLength = 0.22f, CloseLength = 0.16f;

    /// <summary>The front panel: covers the menu while it is prepared; "Hide" lets touches through at once and fades
    /// it away.</summary>
    public static AnimatorController FrontPanel() =>
        new AnimatorController("Menu front panel")
            .State("Covered", Fade("Covered", 0.01f, (0, 1)).Curve("Blocker", AnimatedProperty.Active, (0, 1)))
            // Its title goes first, so it never shows over the menu coming out from under it.
            .State("Hide", Fade("Hide", 0.3f, (0, 1), (0.3f, 0)).Curve("Blocker", AnimatedProperty.Active, (0, 0))
                .Curve("Title", AnimatedProperty.Alpha, (0, 1), (0.08f, 0)))
            .State("Hidden", Fade("Hidden", 0.01f, (0, 0)).Curve("Blocker", AnimatedProperty.Active, (0, 0)))
            .OnTrigger("Hide", "Hide", from: "Covered")
            .OnEnd("Hide", "Hidden");

    /// <summary>The transition to the game: a fade to the cover colour ending with the event that lets the game
    /// scene take over.</summary>
    public static AnimatorController Transition() =>
        new AnimatorController("Menu transition")
            .State("Clear", Fade("Clear", 0.01f, (0, 0)))
            .State(Main_menu.ToGameTransition, Fade(Main_menu.ToGameTransition, 0.4f, (0, 0), (0.4f, 1))
                // The caption comes in once the cover hides the menu's own texts.
                .Curve("Loading", AnimatedProperty.Alpha, (0, 0), (0.28f, 0), (0.4f, 1))
                .Event(0.4f, nameof(For_animator.TransitionAnimIsDone)))
            .OnTrigger(Main_menu.ToGameTransition, Main_menu.ToGameTransition, from: "Clear");

    /// <summary>A panel over the menu: "Open" and "Close".</summary>
    public static AnimatorController Panel(string name) =>
        new AnimatorController(name)
            .State("Closed", Fade("Closed", 0.01f, (0, 0)))
            .State("Open", PanelOpen("Open"))
            .State("Close", PanelClose("Close"))
            .OnTrigger("Open", "Open", from: "Closed")
            .OnTrigger("Open", "Open", from: "Close")
            .OnTrigger("Close", "Close", from: "Open")
            .OnEnd("Close", "Closed");

    /// <summary>Seconds the chest takes to open before its prize comes up: it rattles, swells, and its lid bursts
    /// open in a flash of light.</summary>
    public const float ChestOpening = 0.65f;

    /// <summary>The chest panel: "Open" and "Close"; "Open chest" rattles the chest and bursts its lid open in a flash
    /// (<see cref="ChestOpening"/>) as the prize comes up, "Open chest close" sets the next chest down, and "Close when
    /// no surprise chests" closes the panel when none is left.</summary>
    public static AnimatorController ChestPanel() =>
        new AnimatorController("Surprise chest panel")
            .State("Closed", Fade("Closed", 0.01f, (0, 0)))
            .State("Open", PanelOpen("Open").Curve("Card/Chest/Lid", AnimatedProperty.PositionY, (0, LidShut))
                .Curve("Card/Glow", AnimatedProperty.Alpha, (0, 0)))
            .State("Open chest", new AnimationClip("Open chest", ChestOpening + 0.3f)
                .Curve("Card/Chest", AnimatedProperty.PositionX, (0, 0), (0.06f, -16), (0.12f, 16), (0.18f, -14), (0.24f, 14), (0.3f, -10), (0.36f, 10), (0.42f, -5), (0.5f, 0))
                .Curve("Card/Chest", AnimatedProperty.Scale, (0, 1), (0.45f, 1.12f), (0.55f, 0.94f), (ChestOpening, 1.18f), (ChestOpening + 0.3f, 1.05f))
                .Curve("Card/Chest/Lid", AnimatedProperty.PositionY, (0, LidShut), (0.5f, LidShut), (ChestOpening, LidOpen))
                .Curve("Card/Glow", AnimatedProperty.Alpha, (0, 0), (0.5f, 0), (ChestOpening, 1), (ChestOpening + 0.3f, 0.7f))
                .Curve("Card/Glow", AnimatedProperty.Scale, (0, 0.2f), (0.5f, 0.2f), (ChestOpening, 1.5f), (ChestOpening + 0.3f, 1.2f)))
            .State("Open chest close", new AnimationClip("Open chest close", 0.3f)
                .Curve("Card/Chest", AnimatedProperty.Scale, (0, 0.6f), (0.2f, 1.08f), (0.3f, 1))
                .Curve("Card/Chest", AnimatedProperty.PositionX, (0, 0))
                .Curve("Card/Chest/Lid", AnimatedProperty.PositionY, (0, LidShut))
                .Curve("Card/Glow", AnimatedProperty.Alpha, (0, 0)))
            .State("Close", PanelClose("Close"))
            .State(Main_menu.CloseWhenNoSurpriseChests, PanelClose(Main_menu.CloseWhenNoSurpriseChests))
            .OnTrigger("Open", "Open", from: "Closed")
            .OnTrigger("Open chest", "Open chest", from: "Open")
            .OnTrigger("Open chest", "Open chest", from: "Open chest close")
            .OnTrigger("Open chest close", "Open chest close", from: "Open chest")
            .OnTrigger("Close", "Close", from: "Open")
            .OnTrigger("Close", "Close", from: "Open chest close")
            .OnTrigger(Main_menu.CloseWhenNoSurpriseChests, Main_menu.CloseWhenNoSurpriseChests, from: "Open")
            .OnTrigger(Main_menu.CloseWhenNoSurpriseChests, Main_menu.CloseWhenNoSurpriseChests, from: "Open chest")
            .OnTrigger(Main_menu.CloseWhenNoSurpriseChests, Main_menu.CloseWhenNoSurpriseChests, from: "Open chest close")
            .OnEnd("Close", "Closed")
            .OnEnd(Main_menu.CloseWhenNoSurpriseChests, "Closed");

    /// <summary>Heights of the chest's lid, shut and lifted.</summary>
    public const float LidShut = 70f, LidOpen = 150f;

    /// <summary>The prize panel: "Open" waits while the chest opens (<see cref="ChestOpening"/>), then pops it in and
    /// reports when it is up; "Close" fades it and reports when it is gone (the relay sets and clears the menu's prize
    /// flag).</summary>
    public static AnimatorController PrizePanel() =>
        new AnimatorController("Surprise chest prize panel")
            .State("Closed", Fade("Closed", 0.01f, (0, 0)))
            .State("Open", Fade("Open", ChestOpening + OpenLength, (0, 0), (ChestOpening, 0), (ChestOpening + OpenLength * 0.7f, 1))
                .Curve("Card", AnimatedProperty.Scale, (0, 0.5f), (ChestOpening, 0.5f), (ChestOpening + 0.16f, 1.1f), (ChestOpening + OpenLength, 1))
                .Curve("Card/Shine", AnimatedProperty.Scale, (0, 0.3f), (ChestOpening, 0.3f), (ChestOpening + OpenLength, 1.15f), (ChestOpening + OpenLength + 0.01f, 1))
                .Event(ChestOpening + OpenLength, nameof(For_animator.SurpriseChestPanelPriseOpen)))
            .State("Close", PanelClose("Close").Event(CloseLength, nameof(For_animator.SurpriseChestPanelPriseClose)))
            .OnTrigger("Open", "Open", from: "Closed")
            .OnTrigger("Close", "Close", from: "Open")
            .OnEnd("Close", "Closed");

    /// <summary>A settings switch: the knob slides right and the track turns green on "On", back on "Off".</summary>
    public static AnimatorController Toggle() =>
        new AnimatorController("Settings switch")
            .State("Off", Knob("Off", 0.01f, 0, 0))
            .State("On", Knob("On", 0.15f, 0, 1))
            .State("Turn off", Knob("Turn off", 0.15f, 1, 0))
            .OnTrigger("On", "On", from: "Off")
            .OnTrigger("On", "On", from: "Turn off")
            .OnTrigger("Off", "Turn off", from: "On");

    /// <summary>Knob x on the switch track when off and on.</summary>
    public const float KnobOff = -36f, KnobOn = 36f;

    /// <summary>A notification dot: shown while the bool "Show" is on, with a small pulse.</summary>
    public static AnimatorController Dot() =>
        new AnimatorController("Notification dot")
            .Bool("Show")
            .State("Hidden", new AnimationClip("Hidden", 0.01f).Curve("", AnimatedProperty.Scale, (0, 0)))
            .State("Shown", new AnimationClip("Shown", 1.4f, loop: true).Curve("", AnimatedProperty.Scale, (0, 1), (0.7f, 1.2f), (1.4f, 1)))
            .OnBool("Show", true, "Shown", from: "Hidden")
            .OnBool("Show", false, "Hidden", from: "Shown");

    /// <summary>The play button breathes while the menu waits.</summary>
    public static AnimatorController PlayButton() =>
        new AnimatorController("Play button")
            .State("Waiting", new AnimationClip("Waiting", 1.6f, loop: true).Curve("", AnimatedProperty.Scale, (0, 1), (0.8f, 1.04f), (1.6f, 1)));

    private static AnimationClip PanelOpen(string name) =>
        Fade(name, OpenLength, (0, 0), (OpenLength * 0.7f, 1))
            .Curve("Card", AnimatedProperty.Scale, (0, 0.88f), (OpenLength * 0.7f, 1.02f), (OpenLength, 1));

    private static AnimationClip PanelClose(string name) =>
        Fade(name, CloseLength, (0, 1), (CloseLength, 0))
            .Curve("Card", AnimatedProperty.Scale, (0, 1), (CloseLength, 0.92f));

    /// <summary>The knob's slide from <paramref name="from"/> to <paramref name="to"/> (0 off, 1 on) and the
    /// track's colour with it.</summary>
    private static AnimationClip Knob(string name, float length, float from, float to)
    {
        static float X(float s) => KnobOff + (KnobOn - KnobOff) * s;
        // Track colour: grey-blue (off) to green (on).
        static (float R, float G, float B) C(float s) => (0.34f + (0.15f - 0.34f) * s, 0.38f + (0.68f - 0.38f) * s, 0.48f + (0.38f - 0.48f) * s);
        var (r0, g0, b0) = C(from);
        var (r1, g1, b1) = C(to);
        return new AnimationClip(name, length)
            .Curve("Switch/Knob", AnimatedProperty.PositionX, (0, X(from)), (length, X(to)))
            .Curve("Switch", AnimatedProperty.ColorR, (0, r0), (length, r1))
            .Curve("Switch", AnimatedProperty.ColorG, (0, g0), (length, g1))
            .Curve("Switch", AnimatedProperty.ColorB, (0, b0), (length, b1));
    }

    private static AnimationClip Fade(string name, float length, params (float T, float A)[] keys) =>
        new AnimationClip(name, length).Curve("", AnimatedProperty.Alpha, keys);
}
