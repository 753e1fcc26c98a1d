namespace FormDash.Engine;

/// <summary>What a shape's surface is made of: the host draws its pattern over the shape's colour in world space
/// (courses of blocks, strata, planks, facets, glowing seams), so shapes merged into one mesh keep it as long as each
/// corner carries its shape's material.</summary>
public enum SurfaceMaterial
{
    /// <summary>The colour alone.</summary>
    Plain,

    /// <summary>Dressed stone: staggered courses of blocks with mortar joints; paving slabs on top.</summary>
    Stone,

    /// <summary>Sandstone: soft wavy strata of lighter and darker sand.</summary>
    Sandstone,

    /// <summary>Timber: planks with dark seams and a grain along them.</summary>
    Timber,

    /// <summary>Crystal: glinting facets with a cool sheen toward the edges.</summary>
    Crystal,

    /// <summary>Neon: a dark body with seams that glow in the shape's own hue.</summary>
    Neon,
}
