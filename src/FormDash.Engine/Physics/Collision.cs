namespace FormDash.Engine;

/// <summary>A touch between one of the rigid body's colliders and a solid collider.</summary>
public sealed class Collision
{
    internal Collision(BoxCollider own, BoxCollider other)
    {
        Own = own;
        Collider = other;
    }

    /// <summary>The rigid body's collider.</summary>
    public BoxCollider Own { get; }

    /// <summary>The other collider.</summary>
    public BoxCollider Collider { get; }

    public SceneObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;
}
