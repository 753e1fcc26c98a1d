using System.Numerics;

namespace FormDash.Engine;

/// <summary>Marks the object whose colliders (on it and its descendants) are tested against all others.
/// The body is moved by its transform; the velocity is kept for callers that set it and is not integrated.</summary>
public sealed class Rigidbody : Component
{
    public Vector3 Velocity { get; set; }
}
