namespace FormDash.Engine;

/// <summary>The base of all components. Lifecycle hooks are opt-in interfaces (<see cref="IAwake"/>,
/// <see cref="IStart"/>, <see cref="IUpdate"/>, <see cref="IFixedUpdate"/>, <see cref="IBeforeDraw"/>, contact and
/// tap hooks, <see cref="IAnimationEventReceiver"/>), so the loop visits only the components that need them.</summary>
public abstract class Component
{
    /// <summary>The members of component types the copier needs: all their fields.</summary>
    internal const System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes Fields =
        System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicFields | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicFields;

    public SceneObject GameObject { get; private set; } = null!;

    public Transform Transform => GameObject.Transform;

    /// <summary>The scene the component's object lives in (null for templates).</summary>
    public Scene? Scene => GameObject.Scene;

    /// <summary>The runtime of the scene: time, randomness, files, services, scene loading.</summary>
    public Runtime Runtime => GameObject.Scene?.Runtime ?? throw new InvalidOperationException($"'{GameObject.Name}' is not in a running scene.");

    public Time Time => Runtime.Time;

    /// <summary>A disabled component gets no frame, physics or contact hooks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (value) GameObject?.Scene?.OnEnabled();
            if (this is BoxCollider box) box.TouchWorld();
            else if (value && this is Animator animator) animator.Wake();
        }
    }

    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;

    /// <summary>On once the component's object has been destroyed: the hook lists skip it until they are compacted.</summary>
    internal bool Removed;

    internal void Attach(SceneObject owner) => GameObject = owner;

    internal void Detach() => GameObject = null!;

    /// <summary>A copy of this component for a copied object tree. The default is a field-by-field copy;
    /// the copier then remaps references that point inside the copied tree.</summary>
    protected internal virtual Component CloneRaw() => (Component)MemberwiseClone();

    public RoutineHandle StartRoutine(System.Collections.IEnumerator routine) =>
        (Scene ?? throw new InvalidOperationException("Routines run only in a scene.")).Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle? handle)
    {
        if (handle is not null) Scene?.Routines.Stop(handle);
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>() where T : class => GameObject.GetComponentInChildren<T>();

    public SceneObject Instantiate(SceneObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        (Scene ?? throw new InvalidOperationException("Copies are made only in a scene.")).Instantiate(original, position, rotation, parent);

    public void Destroy(SceneObject target) => target.Scene?.Destroy(target);
}
