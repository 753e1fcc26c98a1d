using FormDash.Engine;

namespace FormDash.Game;

/// <summary>A gate that moves as the body comes near (a late gate that rises, a wall whose hole slides): how far it
/// has come goes from 0 while the body is farther than <see cref="From"/> from the gate's wall to 1 from
/// <see cref="To"/> on. It follows the body's distance in the physics step, so a run and its replay move it alike,
/// and a body set down anywhere finds it as it would have been. Without a body (the track viewer) it moves in a loop
/// of its own, to show what it does.</summary>
public abstract class GateMotion : Component, IStart, IFixedUpdate
{
    public GateForm? Gate;

    /// <summary>The body's distances from the wall where the motion starts and where it ends.</summary>
    public float From, To;

    /// <summary>What the gate moves for; the body (tag "Player") when there is one.</summary>
    public Transform? Watcher;

    private float _clock;

    /// <summary>How far the motion has come, from 0 to 1 (−1 before the first step).</summary>
    public float Done { get; private set; } = -1;

    /// <summary>The viewer's loop: its length in seconds, and how far the motion has come at a moment of it.</summary>
    protected abstract float LoopSeconds { get; }
    protected abstract float InLoop(float t);

    /// <summary>Poses the gate at <paramref name="done"/> of its motion (eased at both ends).</summary>
    protected abstract void Pose(float done, float eased);

    protected virtual void Started() { }

    public void Start()
    {
        Watcher ??= Scene?.FindWithTag("Player")?.Transform;
        Started();
        Step();
    }

    public void FixedUpdate() => Step();

    private void Step()
    {
        float r;
        if (Watcher is { } body && Gate?.Wall is { } wall)
        {
            var distance = wall.Transform.Position.Z - body.Position.Z;
            r = Math.Clamp((From - distance) / MathF.Max(From - To, 0.01f), 0, 1);
        }
        else
        {
            _clock = (_clock + Time.FixedDeltaTime) % LoopSeconds;
            r = Math.Clamp(InLoop(_clock), 0, 1);
        }
        if (r == Done) return;
        Done = r;
        Pose(r, r * r * (3 - 2 * r));
    }
}
