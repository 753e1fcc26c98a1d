namespace FormDash.Game;

/// <summary>A piece of scenery made of a few shapes, standing on the ground beside the track. <see cref="Reach"/>
/// is how far it reaches toward the track from its foot at its largest size, so a row can stand it clear of the lane.</summary>
internal sealed record Prop(string Name, PropPart[] Parts)
{
    /// <summary>The most parts a prop has; the scenery keeps that many shapes per slot.</summary>
    public const int MaxParts = 4;

    /// <summary>Largest and smallest size a prop is drawn at, against its own.</summary>
    public const float MaxScale = 1.25f, MinScale = 0.8f;

    /// <summary>How far toward the track (−x, from the foot) any part can reach at <see cref="MaxScale"/>.</summary>
    public float Reach { get; } = Parts.Length == 0 ? 0 : Parts.Max(p => MathF.Max(0, p.HalfWidth - p.At.X)) * MaxScale;
}
