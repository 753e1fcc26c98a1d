using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>Keeps the camera behind and above its target, looking a little ahead of it, and follows the target's
/// run along z (the sideways position stays on the track's middle). As the run's speed grows the field of view
/// widens, so the speed is felt and more of the track ahead shows (not with reduced motion). At a crash it moves in a
/// little, lower and to the side, onto the body against what it struck, and goes back when the run goes on (not
/// with reduced motion either).</summary>
public sealed class CameraFollow : Component, IStart, IUpdate
{
    /// <summary>The camera's place relative to the body in the game scene.</summary>
    public static readonly Vector3 DefaultOffset = new(0, 3.7f, -4.2f);

    /// <summary>Field of view at the first speed, and the most it widens to.</summary>
    public const float BaseFieldOfView = 62f, WidestFieldOfView = 76f;

    /// <summary>Degrees the view widens for each unit of speed above the first.</summary>
    public const float WideningPerSpeed = 1.6f;

    public Transform? Target;

    /// <summary>The run whose speed widens the view; none keeps the field of view as it is.</summary>
    public MainGameScript? Run;

    /// <summary>Camera position relative to the target.</summary>
    public Vector3 Offset = DefaultOffset;

    /// <summary>The point looked at, relative to the target.</summary>
    public Vector3 LookAt = new(0, 0f, 5.2f);

    /// <summary>Where the camera stands and looks, relative to the target, once it has moved in on a crash.</summary>
    public static readonly Vector3 CrashOffset = new(0.9f, 2.5f, -3.1f), CrashLookAt = new(0, 0.45f, 1.4f);

    /// <summary>Seconds the move in on a crash takes, and the move back when the run goes on.</summary>
    public const float CrashMoveTime = 0.55f, CrashReturnTime = 0.3f;

    private Camera? _camera;

    /// <summary>How far the camera has moved in on a crash, 0 to 1.</summary>
    private float _crash;

    public void Start()
    {
        _camera = GetComponent<Camera>();
        Follow();
    }

    public void Update() => Follow();

    /// <summary>The field of view at <paramref name="speed"/>.</summary>
    public static float FieldOfViewAt(float speed) =>
        Math.Clamp(BaseFieldOfView + (speed - 3f) * WideningPerSpeed, BaseFieldOfView, WidestFieldOfView);

    private void Follow()
    {
        if (Target is null) return;
        var crash = CrashMove();
        var offset = Vector3.Lerp(Offset, CrashOffset, crash);
        var look = Vector3.Lerp(LookAt, CrashLookAt, crash);
        var z = Target.Position.Z;
        var eye = new Vector3(offset.X, offset.Y, z + offset.Z);
        var at = new Vector3(look.X, look.Y, z + look.Z);
        Transform.Position = eye;
        Transform.Rotation = LookRotation(Vector3.Normalize(at - eye));
        // With reduced motion the view keeps its first width whatever the speed.
        if (Run is not null && _camera is not null)
            _camera.FieldOfView = Runtime.Comfort.ReducedMotion ? BaseFieldOfView : FieldOfViewAt(Run.Speed);
    }

    /// <summary>Steps the move in on a crash by the frame's game time and answers how far it has come, eased.</summary>
    private float CrashMove()
    {
        var lost = Run is { CrashInView: true } && !Runtime.Comfort.ReducedMotion;
        var dt = Time.DeltaTime;
        _crash = lost ? MathF.Min(1f, _crash + dt / CrashMoveTime) : MathF.Max(0f, _crash - dt / CrashReturnTime);
        return _crash * _crash * (3 - 2 * _crash);
    }

    /// <summary>The rotation that turns +z onto <paramref name="forward"/> with +y kept up.</summary>
    public static Quaternion LookRotation(Vector3 forward)
    {
        var yaw = MathF.Atan2(forward.X, forward.Z);
        var pitch = -MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0);
    }
}
