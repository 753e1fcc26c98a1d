using System.Numerics;
using FormDash.Engine;

namespace FormDash.Desktop;

/// <summary>Turns its object about the vertical axis and bobs it up and down.</summary>
internal sealed class DemoSpinner : Component, IUpdate
{
    public float DegreesPerSecond = 60f;
    public float BaseHeight;
    public float Phase;

    public void Update()
    {
        var t = Time.TimeSinceStart;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, t * DegreesPerSecond * MathF.PI / 180f);
        Transform.LocalPosition = Transform.LocalPosition with { Y = BaseHeight + 0.15f * MathF.Sin(t * 2f + Phase) };
    }
}
