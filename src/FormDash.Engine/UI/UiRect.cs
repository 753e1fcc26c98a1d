using System.Numerics;

namespace FormDash.Engine;

/// <summary>The size of a UI element on the canvas (units, y up, origin at the centre of the parent). The object's
/// local position places the element's centre; its scale scales it and its children.
/// <para>Positions and sizes are written for the reference canvas (<see cref="Canvas.ReferenceSize"/>). On a larger
/// canvas, an element whose parent has grown (<see cref="Growth"/>) keeps its distance to its <see cref="Anchor"/>, a
/// point of the parent's rectangle, and takes on its <see cref="Stretch"/> share of the growth in its own size. A root
/// canvas grows with the scene's canvas; an element grows only when it stretches, so whatever lies in a card, a
/// button or a list is laid out exactly as written.</para></summary>
public sealed class UiRect : Component
{
    private Vector2 _anchor, _stretch;

    /// <summary>The laid-out size: the size on the reference canvas (stretched elements are larger on a larger one,
    /// see <see cref="CurrentSize"/>).</summary>
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>The point of the parent's rectangle the element keeps its distance to, from (-0.5, -0.5), the bottom
    /// left corner, to (0.5, 0.5), the top right (<see cref="UiAnchor"/>); the centre by default. A parent larger than
    /// laid out moves the element by its anchor times the parent's growth.</summary>
    public Vector2 Anchor
    {
        get => _anchor;
        set => Change(ref _anchor, value);
    }

    /// <summary>Per axis, the share of the parent's growth that the element's size takes on: 0 keeps the laid-out
    /// size (the default), 1 grows with the parent (a backdrop, a panel that covers the screen).</summary>
    public Vector2 Stretch
    {
        get => _stretch;
        set => Change(ref _stretch, value);
    }

    /// <summary>A change of the anchor or the stretch places the element and what lies in it again.</summary>
    private void Change(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        if (GameObject is not null) Transform.LayoutChanged();
    }

    /// <summary>How much larger than laid out the element is: a root canvas by what its scene's canvas exceeds the
    /// reference, another element by its stretch's share of its parent's growth.</summary>
    public Vector2 Growth
    {
        get
        {
            var parent = Transform.Parent;
            if (parent is null) return GameObject.GetComponent<Canvas>() is not null ? ScreenGrowth() : _stretch * ScreenGrowth();
            if (_stretch == Vector2.Zero) return Vector2.Zero;
            return parent.Rect is { } rect ? _stretch * rect.Growth : Vector2.Zero;
        }
    }

    /// <summary>The size as drawn: the laid-out size and the growth.</summary>
    public Vector2 CurrentSize => Size + Growth;

    /// <summary>The element's rectangle in canvas units: centre and size after the scales of the chain.</summary>
    public (Vector2 Center, Vector2 Size) CanvasRect
    {
        get
        {
            var p = Transform.Position;
            var s = Transform.LossyScale;
            var size = _stretch == Vector2.Zero && Transform.Parent is not null ? Size : CurrentSize;
            return (new Vector2(p.X, p.Y), new Vector2(size.X * MathF.Abs(s.X), size.Y * MathF.Abs(s.Y)));
        }
    }

    /// <summary>Whether the point lies in the rectangle; an element scaled to nothing contains no point.</summary>
    public bool Contains(Vector2 point)
    {
        var (c, s) = CanvasRect;
        if (s.X <= 0 || s.Y <= 0) return false;
        return MathF.Abs(point.X - c.X) <= s.X * 0.5f && MathF.Abs(point.Y - c.Y) <= s.Y * 0.5f;
    }

    /// <summary>Whether the anchor can move the element (its transform asks before it works out where it lies).</summary>
    internal bool Anchored => _anchor != Vector2.Zero;

    /// <summary>Where the anchor puts the element, in its parent's units, beside its local position.</summary>
    internal Vector3 AnchorOffset()
    {
        var parent = Transform.Parent;
        var growth = parent is null ? ScreenGrowth() : parent.Rect?.Growth ?? Vector2.Zero;
        return new Vector3(_anchor * growth, 0);
    }

    /// <summary>What the scene's canvas exceeds the reference by (nothing outside a scene).</summary>
    private Vector2 ScreenGrowth() => GameObject.Scene is { } scene ? scene.CanvasSize - Canvas.ReferenceSize : Vector2.Zero;
}
