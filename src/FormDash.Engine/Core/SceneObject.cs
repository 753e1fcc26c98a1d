namespace FormDash.Engine;

/// <summary>An object of a scene: a name, a tag, an active switch, a transform and components.
/// A template is an object tree that belongs to no scene's hierarchy; only its copies come alive.</summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private string _tag = "Untagged";

    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    public string Tag
    {
        get => _tag;
        set
        {
            if (value == _tag) return;
            var old = _tag;
            _tag = value;
            if (Scene is not null && !IsDestroyed) Scene.OnTagChanged(this, old);
        }
    }

    public Transform Transform { get; }

    /// <summary>The scene the object lives in; null for templates and objects not yet added.</summary>
    public Scene? Scene { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        Scene?.ShapeChanged();
        RefreshActiveInHierarchy();
    }

    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        var now = _activeSelf && (parent is null || parent.GameObject.ActiveInHierarchy);
        if (now != ActiveInHierarchy)
        {
            ActiveInHierarchy = now;
            if (HasColliders) TouchColliders();
            if (now && HasAnimators) WakeAnimators();
            Scene?.OnActiveChanged(this, now);
        }
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++) children[i].GameObject.RefreshActiveInHierarchy();
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.GameObject is not null) throw new InvalidOperationException("The component already sits on an object.");
        component.Attach(this);
        _components.Add(component);
        NoteKind(component);
        Scene?.OnComponentAdded(component);
        return component;
    }

    /// <summary>The first component of the kind on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>The first component of the kind on this object or, depth first, its active descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (!includeInactive && !child.ActiveSelf) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every component of the kind on this object and its descendants, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = true) where T : class
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T t) into.Add(t);
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (includeInactive || child.ActiveSelf) child.GetComponentsInChildren(into, includeInactive);
        }
    }

    /// <summary>Makes a child object under this one at local origin; in a scene it joins the scene at once.</summary>
    public SceneObject AddChild(string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(Transform, keepWorld: false);
        return child;
    }

    public override string ToString() => Name;

    internal List<Component> ComponentList => _components;

    /// <summary>On from <see cref="Scene.Destroy"/> until the object is destroyed at the end of the frame.</summary>
    internal bool PendingDestroy { get; set; }

    internal void AddComponentRaw(Component component)
    {
        component.Attach(this);
        _components.Add(component);
        NoteKind(component);
    }

    /// <summary>The object carries box colliders: when it moves or changes activity, they are told.</summary>
    internal bool HasColliders { get; private set; }

    /// <summary>The object carries animators: when it comes alive, they are woken.</summary>
    internal bool HasAnimators { get; private set; }

    private void NoteKind(Component component)
    {
        if (component is BoxCollider) HasColliders = true;
        else if (component is Animator) HasAnimators = true;
        else if (component is UiRect rect) Transform.Rect ??= rect;
    }

    /// <summary>The object came alive: its animators are stepped again.</summary>
    private void WakeAnimators()
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is Animator animator) animator.Wake();
    }

    /// <summary>The object moved or changed activity: its colliders are measured again at the next physics step.</summary>
    internal void TouchColliders()
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is BoxCollider box) box.TouchWorld();
    }

    internal void SetActiveRaw(bool active)
    {
        _activeSelf = active;
    }

    internal void SetActiveInHierarchyRaw(bool active)
    {
        ActiveInHierarchy = active;
        if (HasColliders) TouchColliders();
        if (active && HasAnimators) WakeAnimators();
    }
}
