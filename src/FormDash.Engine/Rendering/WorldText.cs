using System.Numerics;

namespace FormDash.Engine;

/// <summary>A text drawn in the world at its object's position, facing the camera. It is drawn over the world, so
/// the host leaves out a text that a solid box hides from the camera (<see cref="IsVisibleFrom"/>).</summary>
public sealed class WorldText : Component, IGraphic
{
    public string Text { get; set; } = "";

    /// <summary>Height of a line in world units.</summary>
    public float Size { get; set; } = 0.3f;

    public Color Color { get; set; } = Color.White;

    public Vector3 Offset { get; set; }

    /// <summary>The point the text is drawn at: its object's world position moved by <see cref="Offset"/>.</summary>
    public Vector3 Anchor => Transform.Position + Offset;

    /// <summary>Whether the text's anchor can be seen from <paramref name="eye"/>: no solid collider of its scene
    /// (a wall, a crate; triggers do not hide) stands between them.</summary>
    public bool IsVisibleFrom(Vector3 eye) => Scene is not { } scene || !scene.Physics.SolidBetween(eye, Anchor);
}
