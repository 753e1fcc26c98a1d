using System.Numerics;

namespace FormDash.Engine;

/// <summary>A text drawn in the world at its object's position, facing the camera.</summary>
public sealed class WorldText : Component, IGraphic
{
    public string Text { get; set; } = "";

    /// <summary>Height of a line in world units.</summary>
    public float Size { get; set; } = 0.3f;

    public Color Color { get; set; } = Color.White;

    public Vector3 Offset { get; set; }
}
