using System.Numerics;

namespace FormDash.Engine;

/// <summary>A running scene: its object hierarchy, templates, the components' hooks, physics, animators,
/// routines and UI. A scene is built by its builder; it comes alive when the runtime activates it.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly HookList<IUpdate> _updates = new();
    private readonly HookList<IFixedUpdate> _fixedUpdates = new();
    private readonly List<Component> _pendingStarts = new();
    private readonly List<Component> _startBatch = new();
    private readonly List<Component> _awakeBatch = new();
    private readonly List<SceneObject> _toDestroy = new();
    private readonly List<SceneObject> _searchScratch = new();

    public Scene(Runtime runtime, int index, string name)
    {
        Runtime = runtime;
        Index = index;
        Name = name;
        Physics = new PhysicsWorld(this);
        Routines = new RoutineRunner(runtime);
        Animators = new AnimatorSystem(this);
        Ui = new UiSystem(this);
        Keys = new KeyBindings();
    }

    public Runtime Runtime { get; }
    public int Index { get; }
    public string Name { get; }

    /// <summary>On once the scene has been activated; hooks run only then.</summary>
    public bool IsLive { get; private set; }

    public PhysicsWorld Physics { get; }
    public RoutineRunner Routines { get; }
    public AnimatorSystem Animators { get; }
    public UiSystem Ui { get; }

    /// <summary>Keys bound by this scene to its own operations.</summary>
    public KeyBindings Keys { get; }

    /// <summary>The world camera (the first camera added).</summary>
    public Camera? MainCamera { get; internal set; }

    /// <summary>Colour the host clears the world view with.</summary>
    public Color Background { get; set; } = new(0.55f, 0.72f, 0.9f, 1f);

    public IReadOnlyList<SceneObject> Roots => _roots;

    public int ObjectCount { get; private set; }

    // ---- building ----

    /// <summary>Makes a new object at the top of the hierarchy (or under <paramref name="parent"/>).</summary>
    public SceneObject Create(string name, Transform? parent = null)
    {
        var obj = new SceneObject(name);
        Add(obj, parent);
        return obj;
    }

    /// <summary>Adds an object tree that belongs to no scene yet; under <paramref name="parent"/> it keeps its local values.</summary>
    public SceneObject Add(SceneObject obj, Transform? parent = null)
    {
        if (obj.Scene is not null) throw new InvalidOperationException($"'{obj.Name}' is already in a scene.");
        if (parent is not null)
        {
            if (parent.GameObject.Scene != this) throw new InvalidOperationException("The parent is not in this scene.");
            parent.AddChildRaw(obj.Transform);
        }
        else
        {
            _roots.Add(obj);
        }
        obj.RefreshActiveInHierarchy();
        Register(obj);
        return obj;
    }

    /// <summary>A template: an object tree outside the hierarchy, copied with <see cref="Instantiate"/>.</summary>
    public static SceneObject CreateTemplate(string name) => new(name);

    // ---- copies and destruction ----

    /// <summary>A deep copy of <paramref name="original"/> (a template or a live object) at a world position and
    /// rotation, under an optional parent. References inside the copied tree point to the copies.</summary>
    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = ObjectCopier.Copy(original);
        if (parent is not null) parent.AddChildRaw(copy.Transform);
        else _roots.Add(copy);
        copy.Transform.Rotation = rotation;
        copy.Transform.Position = position;
        copy.RefreshActiveInHierarchy();
        Register(copy);
        return copy;
    }

    /// <summary>A copy keeping the original's local position and rotation under <paramref name="parent"/>.</summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent = null)
    {
        var copy = ObjectCopier.Copy(original);
        if (parent is not null) parent.AddChildRaw(copy.Transform);
        else _roots.Add(copy);
        copy.RefreshActiveInHierarchy();
        Register(copy);
        return copy;
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.Scene != this || obj.IsDestroyed || obj.PendingDestroy) return;
        obj.PendingDestroy = true;
        _toDestroy.Add(obj);
    }

    // ---- search ----

    /// <summary>Every active object with the tag, in hierarchy order.</summary>
    public SceneObject[] FindGameObjectsWithTag(string tag)
    {
        _searchScratch.Clear();
        FindWithTag(tag, _searchScratch);
        return _searchScratch.ToArray();
    }

    public void FindWithTag(string tag, List<SceneObject> into)
    {
        foreach (var root in _roots) Collect(root, tag, into);
    }

    public SceneObject? FindWithTag(string tag)
    {
        _searchScratch.Clear();
        FindWithTag(tag, _searchScratch);
        return _searchScratch.Count > 0 ? _searchScratch[0] : null;
    }

    /// <summary>The first object of that name, depth first over the hierarchy (active or not).</summary>
    public SceneObject? Find(string name)
    {
        foreach (var root in _roots)
        {
            var found = FindByName(root, name);
            if (found is not null) return found;
        }
        return null;
    }

    public T? FindComponent<T>() where T : class
    {
        foreach (var root in _roots)
        {
            var found = root.GetComponentInChildren<T>(includeInactive: true);
            if (found is not null) return found;
        }
        return null;
    }

    private static void Collect(SceneObject obj, string tag, List<SceneObject> into)
    {
        if (!obj.ActiveInHierarchy) return;
        if (obj.Tag == tag) into.Add(obj);
        var children = obj.Transform.ChildList;
        for (var i = 0; i < children.Count; i++) Collect(children[i].GameObject, tag, into);
    }

    private static SceneObject? FindByName(SceneObject obj, string name)
    {
        if (obj.Name == name) return obj;
        var children = obj.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindByName(children[i].GameObject, name);
            if (found is not null) return found;
        }
        return null;
    }

    // ---- lifecycle, run by the runtime ----

    internal void Activate()
    {
        IsLive = true;
        _awakeBatch.Clear();
        foreach (var root in _roots) CollectComponents(root, _awakeBatch);
        AwakeBatch();
    }

    internal void Unload()
    {
        foreach (var root in _roots.ToArray()) DestroyNow(root);
        _roots.Clear();
        Routines.StopAll();
        IsLive = false;
    }

    internal void RunPendingStarts()
    {
        // Starts may copy further objects (a spawn point placing its content): run until none is left.
        // Components waiting on an inactive object or a disabled component stay pending, in their order.
        while (_pendingStarts.Count > 0)
        {
            _startBatch.Clear();
            var write = 0;
            for (var read = 0; read < _pendingStarts.Count; read++)
            {
                var c = _pendingStarts[read];
                if (c.Removed || c.GameObject.IsDestroyed) continue;
                if (!c.GameObject.ActiveInHierarchy || !c.Enabled) { _pendingStarts[write++] = c; continue; }
                _startBatch.Add(c);
            }
            _pendingStarts.RemoveRange(write, _pendingStarts.Count - write);
            if (_startBatch.Count == 0) return;
            for (var i = 0; i < _startBatch.Count; i++)
            {
                var c = _startBatch[i];
                c.Started = true;
                if (c is IStart s && !c.Removed) Guard(s.Start, c, "Start");
            }
        }
    }

    internal void RunFixedUpdates()
    {
        _fixedUpdates.ForEach(this, static (h, _) => h.FixedUpdate(), "FixedUpdate");
    }

    internal void RunUpdates()
    {
        _updates.ForEach(this, static (h, _) => h.Update(), "Update");
    }

    /// <summary>Runs the deferred destruction; answers whether anything went.</summary>
    internal bool FlushDestroyed()
    {
        if (_toDestroy.Count == 0) return false;
        // OnDestroyed hooks may ask for more destruction: those objects go in this same pass.
        for (var i = 0; i < _toDestroy.Count; i++)
        {
            var obj = _toDestroy[i];
            if (obj.IsDestroyed) continue;
            DestroyNow(obj);
        }
        _toDestroy.Clear();
        Routines.StopOwnedByDestroyed();
        _updates.Compact();
        _fixedUpdates.Compact();
        return true;
    }

    internal void Guard(Action action, Component c, string hook)
    {
        try { action(); }
        catch (Exception e) { Runtime.Log.Exception(e, $"{hook} of {c.GetType().Name} on '{c.GameObject?.Name}'"); }
    }

    private void DestroyNow(SceneObject obj)
    {
        var parent = obj.Transform.Parent;
        if (parent is null) _roots.Remove(obj);
        obj.Transform.DetachRaw();
        Unregister(obj);
    }

    private void Unregister(SceneObject obj)
    {
        var children = obj.Transform.ChildList;
        for (var i = 0; i < children.Count; i++) Unregister(children[i].GameObject);
        obj.IsDestroyed = true;
        obj.PendingDestroy = false;
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            c.Removed = true;
            if (c is IUpdate) _updates.Remove(c);
            if (c is IFixedUpdate) _fixedUpdates.Remove(c);
            OnComponentRemoved(c);
        }
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is IDestroyed d && c.Awoken) Guard(d.OnDestroyed, c, "OnDestroyed");
        }
        ObjectCount--;
    }

    private void Register(SceneObject obj)
    {
        RegisterTree(obj);
        if (!IsLive) return;
        // Awake runs once the whole tree is in place, parents before children.
        _awakeBatch.Clear();
        CollectComponents(obj, _awakeBatch);
        AwakeBatch();
    }

    private void RegisterTree(SceneObject obj)
    {
        obj.Scene = this;
        ObjectCount++;
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++) RegisterComponent(components[i]);
        var children = obj.Transform.ChildList;
        for (var i = 0; i < children.Count; i++) RegisterTree(children[i].GameObject);
    }

    private void AwakeBatch()
    {
        // An Awake may copy objects, which fills the batch again: take the batch out first.
        if (_awakeBatch.Count == 0) return;
        var batch = _awakeBatch.ToArray();
        _awakeBatch.Clear();
        foreach (var c in batch) Awake(c);
    }

    private static void CollectComponents(SceneObject obj, List<Component> into)
    {
        into.AddRange(obj.ComponentList);
        var children = obj.Transform.ChildList;
        for (var i = 0; i < children.Count; i++) CollectComponents(children[i].GameObject, into);
    }

    private void RegisterComponent(Component c)
    {
        if (c is IUpdate u) _updates.Add(u, c);
        if (c is IFixedUpdate f) _fixedUpdates.Add(f, c);
        switch (c)
        {
            case BoxCollider box: Physics.Add(box); break;
            case Rigidbody body: Physics.Add(body); break;
            case Animator animator: Animators.Add(animator); break;
            case Camera camera: MainCamera ??= camera; break;
        }
    }

    private void OnComponentRemoved(Component c)
    {
        switch (c)
        {
            case BoxCollider box: Physics.Remove(box); break;
            case Rigidbody body: Physics.Remove(body); break;
            case Animator animator: Animators.Remove(animator); break;
            case Camera camera when MainCamera == camera: MainCamera = null; break;
        }
    }

    private void Awake(Component c)
    {
        if (c.Awoken || c.Removed) return;
        c.Awoken = true;
        if (c is IAwake a) Guard(a.Awake, c, "Awake");
        _pendingStarts.Add(c);
    }

    internal void OnComponentAdded(Component c)
    {
        RegisterComponent(c);
        if (IsLive) Awake(c);
    }

    internal void OnActiveChanged(SceneObject obj, bool active)
    {
        if (!active) Routines.StopOwnedByObject(obj);
    }

    internal void Reparent(SceneObject obj, Transform? from, Transform? to)
    {
        if (to is not null && to.GameObject.Scene != this)
            throw new InvalidOperationException("An object can only move under a parent of its own scene.");
        if (from is null && to is not null) _roots.Remove(obj);
        else if (from is not null && to is null) _roots.Add(obj);
    }
}
