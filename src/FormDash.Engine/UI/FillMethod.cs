namespace FormDash.Engine;

/// <summary>How an image's fill amount reveals it.</summary>
public enum FillMethod
{
    /// <summary>The whole image regardless of the amount.</summary>
    None,
    Horizontal,
    Vertical,
    /// <summary>Clockwise from the top.</summary>
    Radial,
}
