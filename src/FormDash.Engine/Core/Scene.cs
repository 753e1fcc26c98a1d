using System.Numerics;

namespace FormDash.Engine;

/// <summary>A running scene: its object hierarchy, templates, the components' hooks, physics, animators,
/// routines and UI. A scene is built by its builder; it comes alive when the runtime activates it.</summary>
public sealed partial class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly HookList<IUpdate> _updates = new();
    private readonly HookList<IFixedUpdate> _fixedUpdates = new();
    private readonly HookList<IBeforeDraw> _beforeDraws = new();
    private readonly List<Component> _pendingStarts = new();
    private long _activity;
    private long _waitingActivity = -1;
    private int _waitingCount = -1;
    private int _partialLooks;
    private readonly List<Component> _startBatch = new();
    private List<Component> _awakeBatch = new();
    private readonly Stack<List<Component>> _spareBatches = new();
    private readonly List<SceneObject> _toDestroy = new();
    private readonly List<SceneObject> _searchScratch = new();
    private readonly TagIndex _tags;

    public Scene(Runtime runtime, int index, string name)
    {
        Runtime = runtime;
        Index = index;
        Name = name;
        Physics = new PhysicsWorld(this);
        Routines = new RoutineRunner(runtime);
        Animators = new AnimatorSystem(this);
        Ui = new UiSystem(this);
        Keys = new KeyBindings(Ui);
        _tags = new TagIndex(_roots);
        _canvasSize = runtime.CanvasSize;
    }

    private Vector2 _canvasSize;

    /// <summary>The size, in units, the scene's canvases are laid out at: the runtime's
    /// (<see cref="Runtime.CanvasSize"/>), followed at once while the scene is active and when it becomes active.</summary>
    public Vector2 CanvasSize => _canvasSize;

    /// <summary>Raised after the scene's canvases were laid out at a new size, with it.</summary>
    public event Action<Vector2>? CanvasResized;

    /// <summary>Lays the scene's canvases out at <paramref name="size"/>: every root that holds UI is placed again,
    /// and with it what lies in it.</summary>
    internal void LayOut(Vector2 size)
    {
        if (size == _canvasSize) return;
        _canvasSize = size;
        for (var i = 0; i < _roots.Count; i++)
            if (_roots[i].Transform.Rect is not null) _roots[i].Transform.LayoutChanged();
        try { CanvasResized?.Invoke(size); }
        catch (Exception e) { Runtime.Log.Exception(LogSource.Engine, e, "a canvas size listener"); }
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

    /// <summary>Raised when the window gains (true) or loses (false) the focus, as an input event of the frame.</summary>
    public event Action<bool>? FocusChanged;

    internal void RaiseFocusChanged(bool focused)
    {
        try { FocusChanged?.Invoke(focused); }
        catch (Exception e) { Runtime.Log.Exception(LogSource.Engine, e, "a focus listener"); }
    }

    /// <summary>Keys bound by this scene to its own operations.</summary>
    public KeyBindings Keys { get; }

    /// <summary>The world camera (the first camera added).</summary>
    public Camera? MainCamera { get; internal set; }

    /// <summary>The sky and the air the world is drawn in (<see cref="Engine.Sky"/>).</summary>
    public Sky Sky { get; set; } = Sky.Plain(new Color(0.55f, 0.72f, 0.9f, 1f));

    /// <summary>The sky's horizon colour, which the host clears the view with and fogs the distance toward; setting it
    /// makes a plain sky of that colour.</summary>
    public Color Background
    {
        get => Sky.Horizon;
        set => Sky = Sky with { Zenith = value, Horizon = value };
    }

    /// <summary>Set while the world's picture stays as it is from frame to frame (everything in it stands still under
    /// a panel that covers it): the host may then show the picture it drew when the world came to rest instead of
    /// drawing the world again every frame. Whoever stops the world sets it and clears it when the world moves on.</summary>
    public bool WorldAtRest { get; set; }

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

    /// <summary>Adds every active object with the tag to <paramref name="into"/>, in hierarchy order.</summary>
    public void FindWithTag(string tag, List<SceneObject> into)
    {
        if (TagIndex.Indexed(tag)) _tags.Collect(tag, into);
        else foreach (var root in _roots) Collect(root, tag, into);
    }

    /// <summary>The first active object with the tag in hierarchy order, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        if (TagIndex.Indexed(tag)) return _tags.First(tag);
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
}
