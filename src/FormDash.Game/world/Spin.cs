using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>Turns a pickup's look about the vertical axis and bobs it gently, so pickups catch the eye. The look
/// carries no collider and nothing in the game reads it: the turn advances every frame, and the look is posed only
/// for the frames that are drawn (none in a headless run), the same pose it would have had.</summary>
public sealed class Spin : Component, IUpdate, IBeforeDraw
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
        if (float.IsNaN(_baseY)) _baseY = Transform.LocalPosition.Y;
    }

    public void BeforeDraw()
    {
        if (float.IsNaN(_baseY)) return;
        var t = Transform;
        t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle * MathF.PI / 180f);
        var p = t.LocalPosition;
        t.LocalPosition = p with { Y = _baseY + BobHeight * MathF.Sin(_angle * MathF.PI / 90f) };
    }
}
