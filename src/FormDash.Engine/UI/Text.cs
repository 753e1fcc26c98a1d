namespace FormDash.Engine;

/// <summary>A text on the canvas, laid out in its element's rectangle.</summary>
public sealed class Text : Component, IGraphic
{
    public string Value { get; set; } = "";

    /// <summary>Line height in canvas units.</summary>
    public float FontSize { get; set; } = 48f;

    public Color Color { get; set; } = Color.White;

    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Vertical placement: -1 top, 0 middle, 1 bottom.</summary>
    public int VerticalAlign { get; set; }

    /// <summary>Breaks lines at spaces to fit the width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Shrinks the font (down to half) so the text fits its rectangle.</summary>
    public bool ShrinkToFit { get; set; } = true;

    public bool Bold { get; set; }

    /// <summary>A dark outline for text over the world.</summary>
    public bool Outline { get; set; }

    public bool RaycastTarget { get; set; }

    /// <summary>Space kept clear inside the element's rectangle on every side, in canvas units (a text on a
    /// backdrop image of the same object).</summary>
    public float Padding { get; set; }
}
