using System.Numerics;

namespace FormDash.Engine;

/// <summary>The world camera: looks along its object's forward axis (+z), up along its up axis.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float Near { get; set; } = 0.1f;

    public float Far { get; set; } = 500f;

    /// <summary>The reference canvas's width to its height (9:16): a view at least this wide keeps the vertical field of
    /// view (a wider one sees more of the sides), a narrower one is widened to see as much of the sides as this.</summary>
    public const float NarrowestAspect = Canvas.ReferenceWidth / Canvas.ReferenceHeight;

    /// <summary>The tangent of half the vertical view of a view of the given width-to-height ratio: that of
    /// <see cref="FieldOfView"/>, grown for a view narrower than <see cref="NarrowestAspect"/>. The horizontal
    /// tangent is this times the ratio.</summary>
    public float TangentY(float aspect)
    {
        var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        return aspect > 0 && aspect < NarrowestAspect ? tan * NarrowestAspect / aspect : tan;
    }

    /// <summary>A ray from the camera through a point of the view, given from 0 to 1 (x right, y up),
    /// for a view of the given width-to-height ratio.</summary>
    public (Vector3 Origin, Vector3 Direction) ViewportPointToRay(Vector2 viewport, float aspect)
    {
        var t = Transform;
        var tan = TangentY(aspect);
        var x = (viewport.X * 2 - 1) * tan * aspect;
        var y = (viewport.Y * 2 - 1) * tan;
        var dir = Vector3.Normalize(t.Forward + t.Right * x + t.Up * y);
        return (t.Position, dir);
    }

    /// <summary>Where a world point appears in the view, from 0 to 1 (x right, y up, as <see cref="ViewportPointToRay"/>
    /// takes it), for a view of the given width-to-height ratio; z is the distance in front of the camera along its
    /// forward axis (0 or less: behind it, and x and y mean nothing).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world, float aspect)
    {
        var t = Transform;
        var d = world - t.Position;
        var depth = Vector3.Dot(d, t.Forward);
        if (depth <= 1e-6f) return new Vector3(0.5f, 0.5f, depth);
        var tan = TangentY(aspect);
        var x = Vector3.Dot(d, t.Right) / (depth * tan * aspect);
        var y = Vector3.Dot(d, t.Up) / (depth * tan);
        return new Vector3((x + 1) * 0.5f, (y + 1) * 0.5f, depth);
    }
}
