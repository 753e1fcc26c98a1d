using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The animator controllers of the game scene. Every trigger the run controller fires on an object is a
/// transition of that object's controller; panels fade through a <see cref="CanvasGroup"/>, so a hidden panel takes
/// no touches. A state whose clip has ended moves back to the panel's resting state, so the same trigger plays
/// again next time.</summary>
internal static class GameAnimations
{
    /// <summary>Home x of the form panel slots of the control panel.</summary>
    public const float SlotX = 340f;

    /// <summary>Counter panels' resting height on screen and their height when tucked away above it.</summary>
    public const float CounterShownY = HudPanels.TopRowY, CounterHiddenY = 1100f;

    /// <summary>Length of the first stage of a form swap. The stage is only its event, which makes the swap as the
    /// stage starts, so the body wears the chosen form in the frame of the press; the second stage carries the
    /// panels' movement.</summary>
    public const float SwapStage1 = 0f;

    /// <summary>Length of the second stage of a form swap: the two panels glide into their new places.</summary>
    public const float SwapStage2 = 0.2f;

    public static AnimatorController Body() =>
        new AnimatorController("Body")
            .State("Run", new AnimationClip("Run", 0.5f, loop: true)
                .Curve("Pillar/Look", AnimatedProperty.PositionY, (0, 0), (0.25f, 0.024f), (0.5f, 0))
                .Curve("Cube/Look", AnimatedProperty.PositionY, (0, 0), (0.25f, 0.024f), (0.5f, 0))
                .Curve("Slab/Look", AnimatedProperty.PositionY, (0, 0), (0.25f, 0.016f), (0.5f, 0)));

    /// <summary>The control panel: a choice's first stage holds the slots at home and, at its very start, raises the
    /// event that swaps the panels (and the worn form). The second stage shows the swap: the two panels stand already
    /// crossed, the chosen one near the middle, and spring home with a small pop, so the worn form is the one nearest
    /// the middle from the frame of the press on. Any choice may cut the second stage short: the slots then jump home
    /// and the next swap springs from there.</summary>
    public static AnimatorController ControlPanel()
    {
        AnimationClip Stage1(string name, string evt) => Home(new AnimationClip(name, SwapStage1)).Event(0, evt);
        AnimationClip Stage2(string name, string side, float sideX)
        {
            const float settled = SwapStage2 * 0.7f;
            var clip = new AnimationClip(name, SwapStage2);
            clip.Curve("Middle slot", AnimatedProperty.PositionX, (0, sideX * 0.3f), (settled, 0));
            clip.Curve(side, AnimatedProperty.PositionX, (0, sideX * 0.7f), (settled, sideX));
            foreach (var slot in new[] { side, "Middle slot" })
                clip.Curve(slot, AnimatedProperty.Scale, (0, 0.8f), (SwapStage2 * 0.6f, 1.1f), (SwapStage2, 1f));
            return Still(clip, side == "Left slot" ? "Right slot" : "Left slot", -sideX);
        }
        return new AnimatorController("Control panel")
            .State("Idle")
            .State("Left 1", Stage1("Left choose stage 1", "LeftChooseStage1Complete"))
            .State("Left 2", Stage2("Left choose stage 2", "Left slot", -SlotX))
            .State("Right 1", Stage1("Right choose stage 1", "RightChooseStage1Complete"))
            .State("Right 2", Stage2("Right choose stage 2", "Right slot", SlotX))
            .OnTrigger("Left choose stage 1", "Left 1")
            .OnTrigger("Left choose stage 2", "Left 2")
            .OnTrigger("Right choose stage 1", "Right 1")
            .OnTrigger("Right choose stage 2", "Right 2")
            .OnEnd("Left 1", "Idle")
            .OnEnd("Right 1", "Idle")
            .OnEnd("Left 2", "Idle")
            .OnEnd("Right 2", "Idle");
    }

    /// <summary>A counter panel: "Open" shows it while the run stands, "Hide" tucks it away, "Show" shows it for a
    /// moment after a pickup (raising the start and stop events of its info number), "Continue" keeps it a moment
    /// longer. The star panel (<paramref name="leads"/>) also tells its follower, the coin panel, to open and hide.</summary>
    public static AnimatorController Counter(int info, bool leads)
    {
        var start = "StartShowingInfo" + info;
        var stop = "StopShowingInfo" + info;
        AnimationClip Slide(string name, float length, params (float T, float Y, float A)[] keys)
        {
            var clip = new AnimationClip(name, length)
                .Curve("", AnimatedProperty.PositionY, keys.Select(k => (k.T, k.Y)).ToArray())
                .Curve("", AnimatedProperty.Alpha, keys.Select(k => (k.T, k.A)).ToArray());
            return clip;
        }
        const float on = CounterShownY, off = CounterHiddenY;
        var open = Slide("Open", 0.3f, (0, off, 0), (0.3f, on, 1));
        var hide = Slide("Hide", 0.25f, (0, on, 1), (0.25f, off, 0));
        var leave = Slide("Leave", 1.3f, (0, on, 1), (1f, on, 1), (1.3f, off, 0)).Event(0, start).Event(1.3f, stop);
        if (leads)
        {
            open.Event(0, CounterPanelLink.OpenEvent);
            hide.Event(0, CounterPanelLink.HideEvent);
            leave.Event(1f, CounterPanelLink.HideEvent);
        }
        AnimationClip Hold(string name) => Slide(name, 1.6f, (0, on, 1), (1.3f, on, 1), (1.6f, off, 0)).Event(0, start).Event(1.6f, stop);
        return new AnimatorController("Counter panel " + info)
            .State("Hidden", Slide("Hidden", 0.01f, (0, off, 0)))
            .State("Open", open)
            .State("Hide", hide)
            .State("Show", Slide("Show", 1.8f, (0, off, 0), (0.2f, on, 1), (1.5f, on, 1), (1.8f, off, 0)).Event(0, start).Event(1.8f, stop))
            .State("Continue", Hold("Continue"))
            .State("Continue again", Hold("Continue again"))
            .State("Leave", leave)
            .OnTrigger("Hide", "Hidden", from: "Hidden")
            .OnTrigger("Hide", "Hide")
            .OnTrigger("Open", "Open")
            .OnTrigger("Show", "Show")
            .OnTrigger("Continue", "Leave", from: "Open")
            .OnTrigger("Continue", "Continue again", from: "Continue")
            .OnTrigger("Continue", "Continue")
            .OnEnd("Hide", "Hidden")
            .OnEnd("Show", "Hidden")
            .OnEnd("Continue", "Hidden")
            .OnEnd("Continue again", "Hidden")
            .OnEnd("Leave", "Hidden");
    }

    /// <summary>The points text: a pop for each point, a bigger golden one for a new record, a grow-in on refresh.</summary>
    public static AnimatorController Points() =>
        new AnimatorController("Points")
            .State("Idle")
            .State("Refresh", new AnimationClip("Refresh", 0.3f).Curve("", AnimatedProperty.Scale, (0, 0.6f), (0.3f, 1)))
            .State("Getting point", new AnimationClip("Getting point", 0.25f).Curve("", AnimatedProperty.Scale, (0, 1), (0.1f, 1.25f), (0.25f, 1)))
            .State("New record", new AnimationClip("New record", 0.6f)
                .Curve("", AnimatedProperty.Scale, (0, 1), (0.15f, 1.4f), (0.6f, 1))
                .Curve("", AnimatedProperty.ColorB, (0, 1), (0.1f, 0.25f), (0.5f, 0.25f), (0.6f, 1))
                .Curve("", AnimatedProperty.ColorG, (0, 1), (0.1f, 0.82f), (0.5f, 0.82f), (0.6f, 1)))
            .OnTrigger("Refresh", "Refresh")
            .OnTrigger("Getting point", "Getting point")
            .OnTrigger("New record", "New record")
            .OnEnd("Refresh", "Idle")
            .OnEnd("Getting point", "Idle")
            .OnEnd("New record", "Idle");

    /// <summary>The lesson's hint: it bobs toward the panel it points at.</summary>
    public static AnimatorController LessonHint() =>
        new AnimatorController("Lesson hint")
            .State("Bob", new AnimationClip("Bob", 0.9f, loop: true).Curve("Arrow", AnimatedProperty.PositionY, (0, -95f), (0.45f, -120f), (0.9f, -95f)));

    /// <summary>The lesson's hint beside its crate: its arrow nudges toward the crate.</summary>
    public static AnimatorController LessonCrateHint() =>
        new AnimatorController("Lesson crate hint")
            .State("Nudge", new AnimationClip("Nudge", 0.8f, loop: true).Curve("Arrow", AnimatedProperty.PositionX, (0, 130f), (0.4f, 152f), (0.8f, 130f)));

    /// <summary>The start panel: "Start" brings it in and it breathes while it waits; "Hide" fades it out.</summary>
    public static AnimatorController StartPanel() =>
        new AnimatorController("Start panel")
            .State("Hidden", Fade("Hidden", 0.01f, (0, 0)))
            .State("Start", Fade("Start", 0.35f, (0, 0), (0.35f, 1)).Curve("", AnimatedProperty.Scale, (0, 0.8f), (0.25f, 1.05f), (0.35f, 1)))
            .State("Waiting", new AnimationClip("Waiting", 1.6f, loop: true).Curve("", AnimatedProperty.Scale, (0, 1), (0.8f, 1.04f), (1.6f, 1)))
            .State("Hide", Fade("Hide", 0.2f, (0, 1), (0.2f, 0)).Curve("", AnimatedProperty.Scale, (0, 1), (0.2f, 0.9f)))
            .OnTrigger("Start", "Start")
            .OnTrigger("Hide", "Hidden", from: "Hidden")
            .OnTrigger("Hide", "Hide")
            .OnEnd("Start", "Waiting")
            .OnEnd("Hide", "Hidden");

    /// <summary>The message panel, a notice of the band at the top (<see cref="NoticeBand"/>): "Show" waits for the
    /// band to be free, then shows the message for a few seconds; a new message while one shows holds it a little
    /// longer; "Hide" clears it.</summary>
    public static AnimatorController DownPanel() =>
        new AnimatorController("Down panel")
            .State("Hidden", Fade("Hidden", 0.01f, (0, 0)))
            .State(NoticeBand.Waiting, Fade(NoticeBand.Waiting, 0.01f, (0, 0)))
            .State("Show", Fade("Show", 3f, (0, 0), (0.2f, 1), (2.7f, 1), (3f, 0)).Curve("", AnimatedProperty.Scale, (0, 0.9f), (0.2f, 1)))
            .State("Show again", Fade("Show again", 2.8f, (0, 1), (2.5f, 1), (2.8f, 0)).Curve("", AnimatedProperty.Scale, (0, 1.06f), (0.15f, 1)))
            .State("Hide", Fade("Hide", 0.2f, (0, 1), (0.2f, 0)))
            .OnTrigger("Show", NoticeBand.Waiting, from: "Hidden")
            .OnTrigger("Show", NoticeBand.Waiting, from: "Hide")
            .OnTrigger("Show", "Show again", from: "Show")
            .OnTrigger("Show", "Show again", from: "Show again")
            .OnTrigger(NoticeBand.Go, "Show", from: NoticeBand.Waiting)
            .OnTrigger("Hide", "Hidden", from: "Hidden")
            .OnTrigger("Hide", "Hidden", from: NoticeBand.Waiting)
            .OnTrigger("Hide", "Hide")
            .OnEnd("Show", "Hidden")
            .OnEnd("Show again", "Hidden")
            .OnEnd("Hide", "Hidden");

    /// <summary>Seconds the view holds on a crash before the lose panel comes in: the body's crash in view, the
    /// camera's short move towards it (<see cref="CameraFollow"/>), the crash sound.</summary>
    public const float CrashHold = 0.7f;

    /// <summary>The lose panel: on "Show" it waits out <see cref="CrashHold"/>, transparent (so it takes no touch and
    /// no key yet), then pops in; it fades on "Hide".</summary>
    public static AnimatorController LosePanel() =>
        new AnimatorController("Lose panel")
            .State("Hidden", Fade("Hidden", 0.01f, (0, 0)))
            .State("Show", Fade("Show", CrashHold + 0.3f, (0, 0), (CrashHold, 0), (CrashHold + 0.2f, 1))
                .Curve("", AnimatedProperty.Scale, (0, 0.85f), (CrashHold, 0.85f), (CrashHold + 0.2f, 1.03f), (CrashHold + 0.3f, 1)))
            .State("Hide", Fade("Hide", 0.2f, (0, 1), (0.2f, 0)))
            .OnTrigger("Show", "Show")
            .OnTrigger("Hide", "Hidden", from: "Hidden")
            .OnTrigger("Hide", "Hide")
            .OnEnd("Hide", "Hidden");

    /// <summary>The continue button: pops in and pulses while offered; "Hide" fades it, "Just hide" removes it at once.</summary>
    public static AnimatorController ResumeButton() =>
        new AnimatorController("Resume button")
            .State("Hidden", Fade("Hidden", 0.01f, (0, 0)))
            .State("Show", Fade("Show", 0.3f, (0, 0), (0.2f, 1)).Curve("", AnimatedProperty.Scale, (0, 0.8f), (0.2f, 1.05f), (0.3f, 1)))
            .State("Shown", new AnimationClip("Shown", 1.2f, loop: true).Curve("", AnimatedProperty.Scale, (0, 1), (0.6f, 1.05f), (1.2f, 1)))
            .State("Hide", Fade("Hide", 0.2f, (0, 1), (0.2f, 0)))
            .State("Just hide", Fade("Just hide", 0.01f, (0, 0)))
            .OnTrigger("Show", "Show")
            .OnTrigger("Hide", "Hidden", from: "Hidden")
            .OnTrigger("Hide", "Hide")
            .OnTrigger("Just hide", "Just hide")
            .OnEnd("Show", "Shown")
            .OnEnd("Hide", "Hidden")
            .OnEnd("Just hide", "Hidden");

    /// <summary>The cover panel: covers the scene when it starts; "Show" covers it and ends with the event that
    /// restarts the run or lets the menu take over; "Hide" uncovers it.</summary>
    public static AnimatorController FrontPanel() =>
        new AnimatorController("Front panel")
            .State("Covered", Fade("Covered", 0.01f, (0, 1)).Curve("Title", AnimatedProperty.Alpha, (0, 1)).Curve("Forms", AnimatedProperty.Alpha, (0, 1)))
            // Its texts come in only once it hides the screen under it, and go first when it lifts, so they never
            // show over the panels of the screen it covers.
            .State("Show", Fade("Show", 0.35f, (0, 0), (0.35f, 1))
                .Curve("Title", AnimatedProperty.Alpha, (0, 0), (0.26f, 0), (0.35f, 1))
                .Curve("Forms", AnimatedProperty.Alpha, (0, 0), (0.26f, 0), (0.35f, 1))
                .Event(0.35f, "FronPanelShowAnimComplete"))
            .State("Hide", Fade("Hide", 0.4f, (0, 1), (0.4f, 0))
                .Curve("Title", AnimatedProperty.Alpha, (0, 1), (0.08f, 0))
                .Curve("Forms", AnimatedProperty.Alpha, (0, 1), (0.08f, 0)))
            .OnTrigger("Show", "Show")
            .OnTrigger("Hide", "Hide");

    /// <summary>The menu stand-in's transition: a fade to the cover colour ending with the event that lets the
    /// game scene take over.</summary>
    public static AnimatorController MenuTransition() =>
        new AnimatorController("Menu transition")
            .State("Clear", Fade("Clear", 0.01f, (0, 0)))
            .State("Show", Fade("Show", 0.45f, (0, 0), (0.45f, 1)).Event(0.45f, "TransitionAnimIsDone"))
            .OnTrigger("Show", "Show");

    private static AnimationClip Fade(string name, float length, params (float T, float A)[] keys) =>
        new AnimationClip(name, length).Curve("", AnimatedProperty.Alpha, keys);

    /// <summary>Holds all three slots at home.</summary>
    private static AnimationClip Home(AnimationClip clip) =>
        Still(Still(Still(clip, "Middle slot", 0), "Left slot", -SlotX), "Right slot", SlotX);

    /// <summary>Holds the slot a clip does not move at home, so an interrupted swap never leaves it astray.</summary>
    private static AnimationClip Still(AnimationClip clip, string slot, float x) =>
        clip.Curve(slot, AnimatedProperty.PositionX, (0, x)).Curve(slot, AnimatedProperty.Scale, (0, 1));
}
