namespace FormDash.Engine;

/// <summary>Where a horizontal or vertical fill starts.</summary>
public enum FillOrigin
{
    /// <summary>From the left (horizontal) or the bottom (vertical).</summary>
    Start,

    /// <summary>From the right (horizontal) or the top (vertical).</summary>
    End,
}
