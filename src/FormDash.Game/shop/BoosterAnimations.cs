using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The animator controllers of the boosters: the booster buttons, the obstacles a clearing booster fades,
/// and the body's "Use", which switches the catcher on for a few seconds.</summary>
internal static class BoosterAnimations
{
    /// <summary>Seconds the catcher stays on after one "Use".</summary>
    public const float CatcherSeconds = 6f;

    /// <summary>Alpha of a cleared obstacle: still seen, plainly not solid.</summary>
    public const float ClearedAlpha = 0.22f;

    /// <summary>A booster button: the bool "IsShowing" fades it in (with a small pop) and out. A hidden button is
    /// transparent, so it takes no touches.</summary>
    public static AnimatorController BoosterButton() =>
        new AnimatorController("Booster button")
            .State("Hidden", new AnimationClip("Hidden", 0.01f).Curve("", AnimatedProperty.Alpha, (0, 0)))
            .State("Show", new AnimationClip("Show", 0.25f)
                .Curve("", AnimatedProperty.Alpha, (0, 0), (0.15f, 1))
                .Curve("", AnimatedProperty.Scale, (0, 0.7f), (0.15f, 1.08f), (0.25f, 1)))
            .State("Hide", new AnimationClip("Hide", 0.15f)
                .Curve("", AnimatedProperty.Alpha, (0, 1), (0.15f, 0))
                .Curve("", AnimatedProperty.Scale, (0, 1), (0.15f, 0.8f)))
            .OnBool("IsShowing", true, "Show", from: "Hidden")
            .OnBool("IsShowing", true, "Show", from: "Hide")
            .OnBool("IsShowing", false, "Hide", from: "Show")
            .OnEnd("Hide", "Hidden");

    /// <summary>An obstacle: "When inactive" fades the shapes at <paramref name="paths"/> to a ghost of themselves.</summary>
    public static AnimatorController Obstacle(string name, params string[] paths)
    {
        var fade = new AnimationClip("When inactive", 0.35f);
        foreach (var path in paths) fade.Curve(path, AnimatedProperty.Alpha, (0, 1), (0.35f, ClearedAlpha));
        return new AnimatorController(name)
            .State("Solid")
            .State("When inactive", fade)
            .OnTrigger("When inactive", "When inactive");
    }

    /// <summary>Adds the catcher to the body's controller: "Use" plays "Catch", which switches the child "Catcher" on
    /// for <see cref="CatcherSeconds"/> while the forms keep their running bob; a "Use" during it starts it again.</summary>
    public static AnimatorController WithCatcher(AnimatorController body)
    {
        AnimationClip Catch(string name)
        {
            var clip = new AnimationClip(name, CatcherSeconds)
                .Curve("Catcher", AnimatedProperty.Active, (0, 1), (CatcherSeconds - 0.001f, 1), (CatcherSeconds, 0))
                .Curve("Catcher/Look", AnimatedProperty.Scale, (0, 0.3f), (0.25f, 1.08f), (0.4f, 1),
                    (CatcherSeconds - 0.6f, 1), (CatcherSeconds, 0.2f));
            // The run's bob of the forms goes on under the catcher.
            foreach (var (form, lift) in new[] { ("Pillar", 0.06f), ("Cube", 0.06f), ("Slab", 0.04f) })
            {
                var keys = new List<(float, float)>();
                for (var t = 0f; t < CatcherSeconds; t += 0.5f) { keys.Add((t, 0)); keys.Add((t + 0.25f, lift)); }
                keys.Add((CatcherSeconds, 0));
                clip.Curve(form + "/Look", AnimatedProperty.PositionY, keys.ToArray());
            }
            return clip;
        }
        var run = body.EntryState ?? "Run";
        return body
            .State("Catch", Catch("Catch"))
            .State("Catch again", Catch("Catch again"))
            .OnTrigger("Use", "Catch again", from: "Catch")
            .OnTrigger("Use", "Catch")
            .OnEnd("Catch", run)
            .OnEnd("Catch again", run);
    }
}
