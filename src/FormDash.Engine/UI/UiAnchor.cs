using System.Numerics;

namespace FormDash.Engine;

/// <summary>The usual anchors of <see cref="UiRect.Anchor"/>: points of the parent's rectangle, from (-0.5, -0.5) at
/// its bottom left to (0.5, 0.5) at its top right.</summary>
public static class UiAnchor
{
    public static readonly Vector2 Centre = Vector2.Zero;
    public static readonly Vector2 Top = new(0, 0.5f);
    public static readonly Vector2 Bottom = new(0, -0.5f);
    public static readonly Vector2 Left = new(-0.5f, 0);
    public static readonly Vector2 Right = new(0.5f, 0);
    public static readonly Vector2 TopLeft = new(-0.5f, 0.5f);
    public static readonly Vector2 TopRight = new(0.5f, 0.5f);
    public static readonly Vector2 BottomLeft = new(-0.5f, -0.5f);
    public static readonly Vector2 BottomRight = new(0.5f, -0.5f);
}
