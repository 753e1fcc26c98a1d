using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>Where the world appears on the canvas: the world's view fills the canvas, whatever its shape, so a world
/// point seen by the main camera lies at one canvas point (canvas units, y up, origin at the centre).</summary>
public static class CanvasPoint
{
    /// <summary>The canvas point of <paramref name="world"/> as <paramref name="camera"/> sees it; a point behind the
    /// camera answers the canvas's middle with <see cref="Vector3.Z"/> 0 or less (its distance in front otherwise).</summary>
    public static Vector3 Of(Camera camera, Vector3 world)
    {
        var canvas = camera.Scene?.CanvasSize ?? Canvas.ReferenceSize;
        var view = camera.WorldToViewportPoint(world, canvas.X / canvas.Y);
        return new Vector3((view.X - 0.5f) * canvas.X, (view.Y - 0.5f) * canvas.Y, view.Z);
    }

    /// <summary>The canvas rectangle a world box (its corners <paramref name="min"/> and <paramref name="max"/>) covers
    /// as <paramref name="camera"/> sees it; empty when any corner lies behind the camera.</summary>
    public static (Vector2 Center, Vector2 Size) Of(Camera camera, Vector3 min, Vector3 max)
    {
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var p = Of(camera, corner);
            if (p.Z <= camera.Near) return (Vector2.Zero, Vector2.Zero);
            lo = Vector2.Min(lo, new Vector2(p.X, p.Y));
            hi = Vector2.Max(hi, new Vector2(p.X, p.Y));
        }
        return ((lo + hi) / 2, hi - lo);
    }
}
