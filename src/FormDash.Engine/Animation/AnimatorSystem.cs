namespace FormDash.Engine;

/// <summary>The animators of a scene, stepped once per frame after the routines, in the order they were added.
/// <para>Only animators that may have work are stepped: one at rest (see <see cref="Animator.AtRest"/>), disabled or on
/// an inactive object leaves the list of those stepped and comes back, in its place in the order, when something
/// wakes it (a trigger, a bool, a jump to a state, a change of controller, the animator enabled or its object
/// activated). Stepping one of them would have done nothing, so a frame does the same as a step of every
/// animator.</para></summary>
public sealed class AnimatorSystem
{
    private readonly List<Animator> _animators = new();
    private readonly List<Animator> _awake = new();
    private readonly Scene _scene;
    // The controllers this scene's animators play, each with its version at the last look. A change to one (a
    // controller built further after its animators came to rest) wakes the animators. Only the scene's own
    // controllers are looked at, so what other scenes and runtimes in the process build never reaches this one.
    private readonly List<AnimatorController> _controllers = new();
    private readonly List<int> _versions = new();
    private readonly HashSet<AnimatorController> _known = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AnimatorController, HashSet<(string Kind, string Name)>> _reported = new(ReferenceEqualityComparer.Instance);
    private int _nextSeq;
    private bool _stepping;
    private int _cursor;

    internal AnimatorSystem(Scene scene) => _scene = scene;

    public int Count => _animators.Count;

    /// <summary>How many animators the last frames left to be stepped.</summary>
    public int AwakeCount => _awake.Count;

    /// <summary>How many animators the last frame stepped.</summary>
    internal int SteppedCount { get; private set; }

    internal void Add(Animator animator)
    {
        animator.Seq = _nextSeq++;
        animator.InAwake = false;
        _animators.Add(animator);
        Note(animator.Controller);
        Wake(animator);
    }

    /// <summary>Looks at <paramref name="controller"/> from now on: an animator of this scene plays it.</summary>
    internal void Note(AnimatorController? controller)
    {
        if (controller is null || !_known.Add(controller)) return;
        _controllers.Add(controller);
        _versions.Add(controller.Version);
    }

    /// <summary>The unknown names the scene's animators of <paramref name="controller"/> have logged: each is logged
    /// once per scene.</summary>
    internal HashSet<(string Kind, string Name)> ReportedOf(AnimatorController controller)
    {
        if (!_reported.TryGetValue(controller, out var names)) _reported[controller] = names = new();
        return names;
    }

    internal void Remove(Animator animator)
    {
        _animators.Remove(animator);
        if (animator.InAwake) _awake.Remove(animator);
        animator.InAwake = false;
        animator.Seq = -1;
    }

    /// <summary>Lists the animator among those stepped, in its place in the order. During a step, one woken behind the
    /// animator being stepped is stepped from the next frame on, one ahead of it in this frame, as a step of every
    /// animator in order would have found it.</summary>
    internal void Wake(Animator animator)
    {
        if (animator.InAwake || animator.Seq < 0) return;
        int lo = 0, hi = _awake.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (_awake[mid].Seq < animator.Seq) lo = mid + 1; else hi = mid;
        }
        _awake.Insert(lo, animator);
        animator.InAwake = true;
        if (_stepping && lo <= _cursor) _cursor++;
    }

    internal void Step(float deltaTime)
    {
        var edited = false;
        for (var i = 0; i < _controllers.Count; i++)
        {
            var version = _controllers[i].Version;
            if (version == _versions[i]) continue;
            _versions[i] = version;
            edited = true;
        }
        // A controller of the scene changed: every animator looks again.
        if (edited)
            foreach (var a in _animators) Wake(a);
        // Animators added during the step (copies made by events) begin next frame.
        var added = _nextSeq;
        SteppedCount = 0;
        _stepping = true;
        try
        {
            for (_cursor = 0; _cursor < _awake.Count; _cursor++)
            {
                var a = _awake[_cursor];
                if (a.Seq >= added) continue;
                if (a.Enabled && a.GameObject.ActiveInHierarchy && !a.GameObject.IsDestroyed)
                {
                    SteppedCount++;
                    try { a.Step(deltaTime); }
                    catch (Exception e) { _scene.Runtime.Log.Exception(LogSource.Engine, e, $"animator on '{a.GameObject.Name}'"); }
                    if (!a.AtRest) continue;
                }
                // Nothing to do until something wakes it.
                _awake.RemoveAt(_cursor);
                a.InAwake = false;
                _cursor--;
            }
        }
        finally
        {
            _stepping = false;
        }
    }
}
