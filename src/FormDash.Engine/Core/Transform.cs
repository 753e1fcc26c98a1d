using System.Numerics;

namespace FormDash.Engine;

/// <summary>Position, rotation and scale of a scene object relative to its parent, and the parent-child tree.
/// World values are cached and recomputed only after a change to this transform or one of its ancestors.</summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _dirty = true;

    internal Transform(SceneObject owner) => GameObject = owner;

    public SceneObject GameObject { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;

    /// <summary>The children as the list itself, for allocation-free iteration inside the engine.</summary>
    internal List<Transform> ChildList => _children;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>Changes whenever the world matrix is recomputed after a change to this transform or an ancestor;
    /// caches of world-space values compare it.</summary>
    public int WorldStamp
    {
        get
        {
            if (_dirty) Recompute();
            return _stamp;
        }
    }

    private int _stamp;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>The local-to-world matrix.</summary>
    public ref readonly Matrix4x4 LocalToWorld
    {
        get
        {
            if (_dirty) Recompute();
            return ref _world;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = (Parent is null ? value : Vector3.Transform(value, Inverse(Parent.LocalToWorld))) - AnchorOffset();
    }

    /// <summary>The UI rectangle on the object, whose anchor places it within a parent larger than laid out.</summary>
    internal UiRect? Rect;

    /// <summary>The element's anchor or stretch, or the canvas it lies in, changed: it and what lies in it are placed again.</summary>
    internal void LayoutChanged() => MarkDirty();

    private Vector3 AnchorOffset() => Rect is { Anchored: true } rect ? rect.AnchorOffset() : Vector3.Zero;

    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
    }

    /// <summary>The scale of the object in the world (product of the local scales, rotation ignored).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Moves the object by <paramref name="delta"/> given in its own axes.</summary>
    public void Translate(Vector3 delta) => Position += Vector3.Transform(delta, Rotation);

    /// <summary>Sets the parent; by default the world position, rotation and scale are kept.
    /// An object that belongs to no scene yet joins the parent's scene (and comes alive if that scene runs).</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of its own descendant.");
        var scene = GameObject.Scene;
        var joining = scene is null ? parent?.GameObject.Scene : null;
        if (scene is not null && parent is not null && parent.GameObject.Scene != scene)
            throw new InvalidOperationException($"'{GameObject.Name}' can only move under a parent of its own scene.");
        Vector3 position = default, scale = default;
        Quaternion rotation = default;
        if (keepWorld)
        {
            position = Position;
            rotation = Rotation;
            scale = LossyScale;
        }
        scene?.Reparent(GameObject, Parent, parent);
        Parent?._children.Remove(this);
        Parent = null;
        if (joining is null)
        {
            Parent = parent;
            parent?._children.Add(this);
        }
        if (keepWorld && joining is null)
        {
            LocalScale = parent is null ? scale : Divide(scale, parent.LossyScale);
            Rotation = rotation;
            Position = position;
        }
        MarkDirtyForced();
        if (joining is not null)
        {
            if (keepWorld)
            {
                LocalScale = Divide(scale, parent!.LossyScale);
                LocalRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
                LocalPosition = Vector3.Transform(position, Inverse(parent.LocalToWorld));
            }
            joining.Add(GameObject, parent);
            return;
        }
        GameObject.RefreshActiveInHierarchy();
    }

    /// <summary>The direct child named <paramref name="name"/>; a path "a/b" walks down several levels.</summary>
    public Transform? Find(string name)
    {
        var current = this;
        var rest = name.AsSpan();
        while (true)
        {
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            var children = current._children;
            for (var i = 0; i < children.Count; i++)
                if (part.SequenceEqual(children[i].GameObject.Name)) { next = children[i]; break; }
            if (next is null) return null;
            if (slash < 0) return next;
            current = next;
            rest = rest[(slash + 1)..];
        }
    }

    public bool IsChildOf(Transform ancestor)
    {
        for (var p = this; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    internal void AddChildRaw(Transform child)
    {
        GameObject.Scene?.ShapeChanged();
        child.Parent = this;
        _children.Add(child);
        child.MarkDirtyForced();
    }

    internal void DetachRaw()
    {
        GameObject.Scene?.ShapeChanged();
        Parent?._children.Remove(this);
        Parent = null;
        MarkDirtyForced();
    }

    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty();
    }

    // A dirty transform always has dirty descendants, so marking can stop at a transform that is already dirty.
    // A transform turning dirty tells its object's colliders (they measure their world boxes again); one already
    // dirty has told them since they last measured.
    private void MarkDirty()
    {
        if (_dirty) return;
        _dirty = true;
        if (GameObject.HasColliders) GameObject.TouchColliders();
        for (var i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    // After a change of parent the subtree may be clean under a dirty parent: mark it whatever its state.
    private void MarkDirtyForced()
    {
        _dirty = true;
        if (GameObject.HasColliders) GameObject.TouchColliders();
        for (var i = 0; i < _children.Count; i++) _children[i].MarkDirtyForced();
    }

    private void Recompute()
    {
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition + AnchorOffset());
        _world = Parent is null ? local : local * Parent.LocalToWorld;
        _dirty = false;
        _stamp++;
    }

    private static Matrix4x4 Inverse(in Matrix4x4 m) => Matrix4x4.Invert(m, out var inverse) ? inverse : Matrix4x4.Identity;

    private static Vector3 Divide(Vector3 a, Vector3 b) =>
        new(b.X == 0 ? 0 : a.X / b.X, b.Y == 0 ? 0 : a.Y / b.Y, b.Z == 0 ? 0 : a.Z / b.Z);
}
