namespace FormDash.Engine;

/// <summary>Draws a unit shape with the object's world transform, lit by the scene's light.</summary>
public sealed class ShapeRenderer : Component, IGraphic
{
    public MeshShape Shape { get; set; } = MeshShape.Cube;

    public Color Color { get; set; } = Color.White;

    /// <summary>Slight glow: the shape is drawn with less shading.</summary>
    public float Emission { get; set; }
}
