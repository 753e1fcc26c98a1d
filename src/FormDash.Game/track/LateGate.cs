using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>Raises a late gate (its wall and its trigger, the children of this object) out of the causeway as the
/// body comes near: sunk <see cref="Sunk"/> deep at first, whole at the end of its motion, its wall's shadows
/// darkening as it comes up. The gate shows its form to a player (<see cref="GateForm.Showing"/>) once it stands
/// whole. In the viewer it rises and sinks again in a loop.</summary>
public sealed class LateGate : GateMotion
{
    public float Sunk;

    /// <summary>The seconds of the viewer's loop: sunk, rising, and standing.</summary>
    public const float LoopSunk = 1.2f, LoopRise = 0.5f, LoopStand = 2.3f;

    private ShapeRenderer[] _casting = [];
    private float[] _strength = [];

    protected override float LoopSeconds => LoopSunk + LoopRise + LoopStand;

    protected override float InLoop(float t) => (t - LoopSunk) / LoopRise;

    protected override void Started()
    {
        var shapes = new List<ShapeRenderer>();
        GameObject.GetComponentsInChildren(shapes, includeInactive: true);
        _casting = shapes.Where(s => s.ShadowSize.X > 0).ToArray();
        _strength = _casting.Select(s => s.ShadowStrength).ToArray();
    }

    protected override void Pose(float done, float eased)
    {
        Transform.LocalPosition = new Vector3(0, -Sunk * (1 - eased), 0);
        for (var i = 0; i < _casting.Length; i++) _casting[i].ShadowStrength = _strength[i] * eased;
        if (Gate is not null) Gate.Showing = done >= 1 ? Gate.Fits : null;
    }
}
