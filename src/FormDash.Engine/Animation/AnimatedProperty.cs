namespace FormDash.Engine;

/// <summary>What a curve of a clip drives on its target object.</summary>
public enum AnimatedProperty
{
    PositionX,
    PositionY,
    PositionZ,
    ScaleX,
    ScaleY,
    ScaleZ,
    /// <summary>All three scale axes at once.</summary>
    Scale,
    /// <summary>Rotation about the local z axis in degrees.</summary>
    RotationZ,
    /// <summary>Rotation about the local y axis in degrees.</summary>
    RotationY,
    ColorR,
    ColorG,
    ColorB,
    /// <summary>The alpha of the target's graphic (image, text, shape) — and, for a <see cref="CanvasGroup"/>, of its whole subtree.</summary>
    Alpha,
    /// <summary>The object's own active switch: on while the value is 0.5 or more.</summary>
    Active,
    /// <summary>An image's fill amount.</summary>
    Fill,
}
