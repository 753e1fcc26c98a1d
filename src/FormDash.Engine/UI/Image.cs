namespace FormDash.Engine;

/// <summary>A coloured shape on the canvas, with a fill amount; <see cref="RaycastTarget"/> makes it take
/// (and so block) touches.</summary>
public sealed class Image : Component, IGraphic
{
    public Color Color { get; set; } = Color.White;

    public ImageShape Shape { get; set; } = ImageShape.Rectangle;

    /// <summary>Corner radius of a rounded rectangle, in canvas units.</summary>
    public float CornerRadius { get; set; } = 24f;

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>0 to 1: the part of the image shown by <see cref="FillMethod"/>.</summary>
    public float FillAmount { get; set; } = 1f;

    /// <summary>The side a horizontal or vertical fill grows from (radial fills start at the top).</summary>
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Start;

    public bool RaycastTarget { get; set; }

    /// <summary>A thin border drawn in this colour when its alpha is above 0.</summary>
    public Color Border { get; set; } = Color.Clear;
}
