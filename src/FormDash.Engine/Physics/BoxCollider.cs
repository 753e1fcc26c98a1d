using System.Numerics;

namespace FormDash.Engine;

/// <summary>A box in the object's own space (centre and size, scaled and rotated with the object).
/// A trigger reports entering; a solid box reports touches beginning and ending.</summary>
public sealed class BoxCollider : Component
{
    private int _stamp = -1;
    private Vector3 _min, _max;
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center { get => _center; set { _center = value; _stamp = -1; TouchWorld(); } }

    public Vector3 Size { get => _size; set { _size = value; _stamp = -1; TouchWorld(); } }

    public bool IsTrigger { get; set; }

    /// <summary>Takes part in contacts and taps: enabled and on an active object.</summary>
    public bool IsLive => Enabled && GameObject is { ActiveInHierarchy: true, IsDestroyed: false };

    internal int Id { get; set; }

    /// <summary>Place in the physics world's collider list; -1 once removed.</summary>
    internal int Index { get; set; } = -1;

    /// <summary>Place in the world's sweep order.</summary>
    internal int Slot;

    /// <summary>Listed by the world to be measured again at the next step.</summary>
    internal bool Touched;

    /// <summary>The world-space bounding box (of the rotated box).</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            var t = Transform;
            var stamp = t.WorldStamp;
            if (stamp != _stamp)
            {
                ref readonly var m = ref t.LocalToWorld;
                var c = Vector3.Transform(_center, m);
                var h = _size * 0.5f;
                // Extent of the transformed box along each world axis.
                var ex = MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z;
                var ey = MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z;
                var ez = MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z;
                var e = new Vector3(ex, ey, ez);
                _min = c - e;
                _max = c + e;
                _stamp = stamp;
            }
            return (_min, _max);
        }
    }

    /// <summary>Tells the physics world the collider takes part in (none for templates and once removed) that the
    /// box moved, changed or may have gone in or out of play.</summary>
    internal void TouchWorld()
    {
        if (Index >= 0) GameObject.Scene?.Physics.Touch(this);
    }

    protected internal override Component CloneRaw()
    {
        var copy = (BoxCollider)base.CloneRaw();
        copy._stamp = -1;
        copy.Index = -1;
        copy.Touched = false;
        return copy;
    }
}
