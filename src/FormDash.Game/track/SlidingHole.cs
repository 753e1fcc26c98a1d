using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>Slides a two-hole wall (this object, holding the wall and the gate's trigger) across the lane as the body
/// comes near: the first hole stands in the lane at first, the gate's own at the end of the motion, the holes'
/// middles <see cref="Apart"/> apart. The gate shows the first hole's form before the slide, none while it moves,
/// and its own after. In the viewer it slides there and back in a loop.</summary>
public sealed class SlidingHole : GateMotion
{
    public Form First;

    /// <summary>How far apart the two holes' middles stand (the slide's length).</summary>
    public float Apart;

    /// <summary>The seconds of the viewer's loop: waiting, sliding, standing, sliding back.</summary>
    public const float LoopWait = 1.4f, LoopSlide = 0.45f, LoopStand = 1.8f;

    protected override float LoopSeconds => 2 * (LoopWait + LoopSlide) + LoopStand;

    protected override float InLoop(float t) =>
        t < LoopWait ? 0
        : t < LoopWait + LoopSlide ? (t - LoopWait) / LoopSlide
        : t < LoopWait + LoopSlide + LoopStand ? 1
        : 1 - (t - LoopWait - LoopSlide - LoopStand) / LoopSlide;

    protected override void Pose(float done, float eased)
    {
        Transform.LocalPosition = new Vector3(Apart * (1 - eased), 0, 0);
        if (Gate is not null) Gate.Showing = done <= 0 ? First : done >= 1 ? Gate.Fits : null;
    }
}
