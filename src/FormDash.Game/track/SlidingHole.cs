using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>Slides a two-hole wall (this object, holding the wall and the gate's trigger) across the lane as the body
/// comes near: the first hole stands in the lane while the body is farther than <see cref="SlideFrom"/> from the wall,
/// the gate's own from <see cref="SlideTo"/> on, eased between. It follows the body's distance in the physics step,
/// so a run and its replay slide it alike; without a body (the track viewer) it slides there and back in a loop.
/// The gate shows the first hole's form before the slide, none while it moves, and its own after.</summary>
public sealed class SlidingHole : Component, IStart, IFixedUpdate
{
    public GateForm? Gate;
    public Form First;

    /// <summary>How far apart the two holes' middles stand (the slide's length).</summary>
    public float Apart;
    public float SlideFrom, SlideTo;

    /// <summary>What the wall slides for; the body (tag "Player") when there is one.</summary>
    public Transform? Watcher;

    /// <summary>The seconds of the viewer's loop: waiting, sliding, standing, sliding back.</summary>
    public const float LoopWait = 1.4f, LoopSlide = 0.45f, LoopStand = 1.8f;

    private float _clock;

    /// <summary>How far it has slid, from 0 (the first hole in the lane) to 1 (the gate's).</summary>
    public float Slid { get; private set; } = -1;

    public void Start()
    {
        Watcher ??= Scene?.FindWithTag("Player")?.Transform;
        Pose();
    }

    public void FixedUpdate() => Pose();

    private void Pose()
    {
        float r;
        if (Watcher is { } body && Gate?.Wall is { } wall)
        {
            var distance = wall.Transform.Position.Z - body.Position.Z;
            r = Math.Clamp((SlideFrom - distance) / MathF.Max(SlideFrom - SlideTo, 0.01f), 0, 1);
        }
        else
        {
            const float loop = 2 * (LoopWait + LoopSlide) + LoopStand;
            _clock = (_clock + Time.FixedDeltaTime) % loop;
            var t = _clock;
            r = t < LoopWait ? 0
                : t < LoopWait + LoopSlide ? (t - LoopWait) / LoopSlide
                : t < LoopWait + LoopSlide + LoopStand ? 1
                : t < loop - LoopWait ? 1 - (t - LoopWait - LoopSlide - LoopStand) / LoopSlide
                : 0;
        }
        if (r == Slid) return;
        Slid = r;
        var eased = r * r * (3 - 2 * r);
        Transform.LocalPosition = new Vector3(Apart * (1 - eased), 0, 0);
        if (Gate is not null) Gate.Showing = r <= 0 ? First : r >= 1 ? Gate.Fits : null;
    }
}
