using System.Numerics;

namespace FormDash.Engine;

/// <summary>The size of a UI element on the canvas (1080 × 1920 units, y up, origin at the centre of the parent).
/// The object's local position places the element's centre; its scale scales it and its children.</summary>
public sealed class UiRect : Component
{
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>The element's rectangle in canvas units: centre and size after the scales of the chain.</summary>
    public (Vector2 Center, Vector2 Size) CanvasRect
    {
        get
        {
            var p = Transform.Position;
            var s = Transform.LossyScale;
            return (new Vector2(p.X, p.Y), new Vector2(Size.X * MathF.Abs(s.X), Size.Y * MathF.Abs(s.Y)));
        }
    }

    /// <summary>Whether the point lies in the rectangle; an element scaled to nothing contains no point.</summary>
    public bool Contains(Vector2 point)
    {
        var (c, s) = CanvasRect;
        if (s.X <= 0 || s.Y <= 0) return false;
        return MathF.Abs(point.X - c.X) <= s.X * 0.5f && MathF.Abs(point.Y - c.Y) <= s.Y * 0.5f;
    }
}
