namespace FormDash.Engine;

/// <summary>The root of a tree of UI elements, drawn over the world. Canvases are drawn by rising
/// <see cref="SortOrder"/>, elements of one canvas in hierarchy order (later siblings on top).</summary>
public sealed class Canvas : Component
{
    /// <summary>The width, in units, of the canvas that layouts are written for (portrait 9:16, with
    /// <see cref="ReferenceHeight"/>).</summary>
    public const float ReferenceWidth = 1080f;

    /// <summary>The height, in units, of the canvas that layouts are written for.</summary>
    public const float ReferenceHeight = 1920f;

    public int SortOrder { get; set; }
}
