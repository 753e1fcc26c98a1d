using System.Numerics;

namespace FormDash.Engine;

/// <summary>Draws a unit shape with the object's world transform, lit by the scene's light.</summary>
public sealed class ShapeRenderer : Component, IGraphic
{
    public MeshShape Shape { get; set; } = MeshShape.Cube;

    public Color Color { get; set; } = Color.White;

    /// <summary>Slight glow: the shape is drawn with less shading.</summary>
    public float Emission { get; set; }

    /// <summary>Drawn with few facets whatever its size on screen (scenery that the eye does not dwell on): a round
    /// shape then costs the host little however large it shows.</summary>
    public bool LowDetail { get; set; }

    /// <summary>What the surface is made of; the host draws its pattern over <see cref="Color"/>.</summary>
    public SurfaceMaterial Material { get; set; }

    /// <summary>The soft round shadow the shape casts on the ground plane (y = 0) under its middle: its width across
    /// (x) and its depth along (z) in world units; zero casts none. It stays on the ground when the shape rises.</summary>
    public Vector2 ShadowSize { get; set; }

    /// <summary>How dark the shadow is in its middle, from 0 to 1 (with the shape's own alpha).</summary>
    public float ShadowStrength { get; set; } = 0.34f;
}
