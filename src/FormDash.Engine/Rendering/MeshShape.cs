namespace FormDash.Engine;

/// <summary>The shapes the host can draw in the world; the object's scale gives their size (a unit shape).</summary>
public enum MeshShape
{
    Cube,
    Sphere,
    Cylinder,
    /// <summary>A cone pointing up.</summary>
    Cone,
    /// <summary>A flat diamond (an octahedron), for gems and stars.</summary>
    Gem,
    /// <summary>A soft round shadow: a flat disc of diameter 1 on the ground plane, in its colour in the middle and
    /// fading out to nothing at its rim (drawn unlit).</summary>
    Shadow,
}
