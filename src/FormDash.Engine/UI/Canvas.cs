namespace FormDash.Engine;

/// <summary>The root of a tree of UI elements, drawn over the world. Canvases are drawn by rising
/// <see cref="SortOrder"/>, elements of one canvas in hierarchy order (later siblings on top).</summary>
public sealed class Canvas : Component
{
    public const float Width = 1080f;
    public const float Height = 1920f;

    public int SortOrder { get; set; }
}
