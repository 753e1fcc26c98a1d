using System.Numerics;
using FormDash.Engine;

namespace FormDash.Desktop;

/// <summary>The demonstration's moving box: slides left and right, turns back when it strikes a wall, and lights
/// the wall up while they touch.</summary>
internal sealed class DemoBouncer : Component, IUpdate, ICollisionEnter, ICollisionExit
{
    public float Speed = 2.5f;
    public float Direction = 1f;
    public bool Paused;
    public int Hits;
    public WorldText? Label;

    public void Update()
    {
        if (Paused) return;
        Transform.LocalPosition += new Vector3(Speed * Direction * Time.DeltaTime, 0, 0);
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Transform.LocalPosition.X * 0.4f);
    }

    public void OnCollisionEnter(Collision collision)
    {
        Hits++;
        Direction = collision.Transform.Position.X > Transform.Position.X ? -1f : 1f;
        if (collision.GameObject.GetComponent<ShapeRenderer>() is { } wall) wall.Emission = 0.8f;
        if (Label is not null) Label.Text = $"hits: {Hits}";
    }

    public void OnCollisionExit(Collision collision)
    {
        if (collision.GameObject.GetComponent<ShapeRenderer>() is { } wall) wall.Emission = 0f;
    }
}
