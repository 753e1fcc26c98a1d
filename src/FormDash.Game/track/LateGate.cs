using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>Raises a late gate (its wall and its trigger, the children of this object) out of the causeway as the
/// body comes near: sunk <see cref="Sunk"/> deep while the body is farther than <see cref="RiseFrom"/> from the wall,
/// whole from <see cref="RiseTo"/> on, eased between. It follows the body's distance in the physics step, so a run
/// and its replay raise it alike, and a body set down anywhere finds it as it would have been. Without a body (the
/// track viewer) it rises and sinks again in a loop, to show what it does. The gate shows its form to a player
/// (<see cref="GateForm.Showing"/>) once it stands whole.</summary>
public sealed class LateGate : Component, IStart, IFixedUpdate
{
    public GateForm? Gate;
    public float Sunk, RiseFrom, RiseTo;

    /// <summary>What the gate rises for; the body (tag "Player") when there is one.</summary>
    public Transform? Watcher;

    /// <summary>The seconds of the viewer's loop: sunk, rising, and standing.</summary>
    public const float LoopSunk = 1.2f, LoopRise = 0.5f, LoopStand = 2.3f;

    private float _clock;
    private ShapeRenderer[] _casting = [];
    private float[] _strength = [];

    /// <summary>How far it has risen, from 0 (sunk) to 1 (whole).</summary>
    public float Risen { get; private set; } = -1;

    public void Start()
    {
        Watcher ??= Scene?.FindWithTag("Player")?.Transform;
        var shapes = new List<ShapeRenderer>();
        GameObject.GetComponentsInChildren(shapes, includeInactive: true);
        _casting = shapes.Where(s => s.ShadowSize.X > 0).ToArray();
        _strength = _casting.Select(s => s.ShadowStrength).ToArray();
        Pose();
    }

    public void FixedUpdate() => Pose();

    private void Pose()
    {
        float r;
        if (Watcher is { } body && Gate?.Wall is { } wall)
        {
            var distance = wall.Transform.Position.Z - body.Position.Z;
            r = Math.Clamp((RiseFrom - distance) / MathF.Max(RiseFrom - RiseTo, 0.01f), 0, 1);
        }
        else
        {
            _clock = (_clock + Time.FixedDeltaTime) % (LoopSunk + LoopRise + LoopStand);
            r = Math.Clamp((_clock - LoopSunk) / LoopRise, 0, 1);
        }
        if (r == Risen) return;
        Risen = r;
        var eased = r * r * (3 - 2 * r);
        Transform.LocalPosition = new Vector3(0, -Sunk * (1 - eased), 0);
        // The wall's shadows darken as it comes up out of the causeway.
        for (var i = 0; i < _casting.Length; i++) _casting[i].ShadowStrength = _strength[i] * eased;
        if (Gate is not null) Gate.Showing = r >= 1 ? Gate.Fits : null;
    }
}
