using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>Turns a pickup's look about the vertical axis and bobs it gently, so pickups catch the eye.</summary>
public sealed class Spin : Component, IUpdate
{
    /// <summary>Degrees per second.</summary>
    public float Speed = 120f;

    public float BobHeight = 0.08f;

    private float _angle;
    private float _baseY = float.NaN;

    public void Update()
    {
        _angle += Speed * Time.DeltaTime;
        if (_angle > 360f) _angle -= 360f;
        var t = Transform;
        if (float.IsNaN(_baseY)) _baseY = t.LocalPosition.Y;
        t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle * MathF.PI / 180f);
        var p = t.LocalPosition;
        t.LocalPosition = p with { Y = _baseY + BobHeight * MathF.Sin(_angle * MathF.PI / 90f) };
    }
}
