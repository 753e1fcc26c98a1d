using System.Numerics;

namespace FormDash.Game.Tests;

/// <summary>Rectangles on the canvas as the layout tests compare them (a centre and a size, as
/// <c>UiRect.CanvasRect</c> and <see cref="CanvasPoint"/> give them).</summary>
internal static class CanvasRects
{
    /// <summary>Whether two rectangles share any area (touching edges do not count).</summary>
    public static bool Overlap((Vector2 Center, Vector2 Size) a, (Vector2 Center, Vector2 Size) b) =>
        MathF.Abs(a.Center.X - b.Center.X) * 2 < a.Size.X + b.Size.X && MathF.Abs(a.Center.Y - b.Center.Y) * 2 < a.Size.Y + b.Size.Y;

    /// <summary>Whether <paramref name="inner"/> lies wholly within <paramref name="outer"/>.</summary>
    public static bool Inside((Vector2 Center, Vector2 Size) inner, (Vector2 Center, Vector2 Size) outer) =>
        MathF.Abs(inner.Center.X - outer.Center.X) * 2 + inner.Size.X <= outer.Size.X + 0.01f
        && MathF.Abs(inner.Center.Y - outer.Center.Y) * 2 + inner.Size.Y <= outer.Size.Y + 0.01f;
}
