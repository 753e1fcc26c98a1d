using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>Keeps the camera behind and above its target, looking a little ahead of it, and follows the target's
/// run along z (the sideways position stays on the track's middle).</summary>
public sealed class CameraFollow : Component, IStart, IUpdate
{
    public Transform? Target;

    /// <summary>Camera position relative to the target.</summary>
    public Vector3 Offset = new(0, 7.5f, -10f);

    /// <summary>The point looked at, relative to the target.</summary>
    public Vector3 LookAt = new(0, 0f, 9f);

    public void Start() => Follow();

    public void Update() => Follow();

    private void Follow()
    {
        if (Target is null) return;
        var z = Target.Position.Z;
        var eye = new Vector3(Offset.X, Offset.Y, z + Offset.Z);
        var at = new Vector3(LookAt.X, LookAt.Y, z + LookAt.Z);
        Transform.Position = eye;
        Transform.Rotation = LookRotation(Vector3.Normalize(at - eye));
    }

    /// <summary>The rotation that turns +z onto <paramref name="forward"/> with +y kept up.</summary>
    public static Quaternion LookRotation(Vector3 forward)
    {
        var yaw = MathF.Atan2(forward.X, forward.Z);
        var pitch = -MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0);
    }
}
