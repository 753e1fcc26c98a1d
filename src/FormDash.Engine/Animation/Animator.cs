namespace FormDash.Engine;

/// <summary>Plays an <see cref="AnimatorController"/> on its object: triggers and bools move it between states,
/// each state's clip animates the object and its children, and the clip's events call operations by name on
/// the object's components (<see cref="IAnimationEventReceiver"/>).
/// <para>A disabled animator (or one on an inactive object) does nothing until it is enabled again; parameters set
/// meanwhile are kept. In an update the triggers set since the last one are taken in the order they were set, each
/// moving the state when a transition from the current state (or from any state) waits on it, so "Hide" then "Show"
/// in one frame ends in "Show"; then at most one bool transition is taken. A trigger that no transition takes in
/// that update is dropped, so a stale trigger never fires a transition later. A state without a clip counts as
/// ended at once. Unknown parameter, state and event names are ignored and logged once per controller and name.</para></summary>
public sealed class Animator : Component, ICopyAware
{
    private List<string> _pendingTriggers = new();
    private Dictionary<string, bool> _bools = new();
    private Dictionary<AnimationClip, SceneObject?[]> _targets = new();
    private HashSet<(string Kind, string Name)> _reported = new();
    private AnimationClip? _clip;
    private int _nextEvent;
    private bool _settled;
    private bool _entered;
    private AnimatorController? _controller;

    // The bool and end transitions depend only on the state, the bools and the controller. Once a look at them took
    // none, they are not looked at again until one of those changes: most animators sit in a settled state for most
    // frames.
    private bool _boolsLooked;
    private bool _endLooked;
    private int _controllerLooked;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            if (Seq >= 0) GameObject?.Scene?.Animators.Note(value);
            Unsettle();
        }
    }

    /// <summary>Playback speed: 1 plays clips at their own pace.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The current state's name.</summary>
    public string? State { get; private set; }

    /// <summary>Seconds into the current state's clip.</summary>
    public float StateTime { get; private set; }

    /// <summary>Answers whether the current state's clip has played to its end (never for a looping clip).</summary>
    public bool IsStateFinished => _clip is null || (!_clip.Loop && StateTime >= _clip.Length);

    public void SetTrigger(string name)
    {
        if (Controller is null || !Controller.TriggerSet.Contains(name)) { Unknown("trigger", name); return; }
        if (_pendingTriggers.Contains(name)) return;
        _pendingTriggers.Add(name);
        Wake();
    }

    public void ResetTrigger(string name) => _pendingTriggers.Remove(name);

    public bool IsTriggerSet(string name) => _pendingTriggers.Contains(name);

    public void SetBool(string name, bool value)
    {
        if (Controller is null || !Controller.BoolValues.ContainsKey(name)) { Unknown("bool", name); return; }
        _bools[name] = value;
        _boolsLooked = false;
        Wake();
    }

    public bool GetBool(string name)
    {
        if (_bools.TryGetValue(name, out var v)) return v;
        if (Controller is not null && Controller.BoolValues.TryGetValue(name, out var initial)) return initial;
        Unknown("bool", name);
        return false;
    }

    /// <summary>Jumps to a state at once (scene setup, tests).</summary>
    public void Play(string state)
    {
        if (Controller is null || !Controller.HasState(state)) { Unknown("state", state); return; }
        Enter(state);
    }

    internal void Step(float deltaTime)
    {
        if (Controller is null) return;
        if (!_entered)
        {
            if (Controller.EntryState is null) return;
            Enter(Controller.EntryState);
        }
        var version = Controller.Version;
        if (version != _controllerLooked)
        {
            // The controller has changed since the last look: look at its transitions again.
            _controllerLooked = version;
            Unsettle();
        }
        if (_pendingTriggers.Count > 0 || !_boolsLooked)
        {
            TakeTransitions();
            _pendingTriggers.Clear();
        }
        if (_clip is null)
        {
            if (!_endLooked) _endLooked = !TakeEndTransition();
            return;
        }
        if (_settled) return;

        StateTime += deltaTime * Speed;
        FireDue();
        if (_clip is null) return; // an event moved the state to one without a clip
        if (_clip.Loop && _clip.Length > 0)
        {
            while (StateTime >= _clip.Length)
            {
                StateTime -= _clip.Length;
                _nextEvent = 0;
                FireDue();
                if (_clip is null || !_clip.Loop) return;
            }
        }
        Apply(_clip, StateTime);
        if (!_clip.Loop && StateTime >= _clip.Length)
        {
            // The clip has ended: take an end transition now, or hold the last pose.
            if (!TakeEndTransition()) _settled = true;
        }
    }

    private void TakeTransitions()
    {
        var transitions = Controller!.TransitionList;
        // Triggers in the order they were set: each may move the state on.
        for (var k = 0; k < _pendingTriggers.Count; k++)
        {
            var trigger = _pendingTriggers[k];
            for (var i = 0; i < transitions.Count; i++)
            {
                var t = transitions[i];
                if (t.OnEnd || t.Trigger != trigger || !Applies(t)) continue;
                Enter(t.To);
                break;
            }
        }
        if (_boolsLooked) return;
        for (var i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.OnEnd || t.Bool is null || t.Trigger is not null || !Applies(t)) continue;
            if (GetBool(t.Bool) != t.BoolValue) continue;
            Enter(t.To);
            // One bool transition per update: two bools that point at each other cannot spin.
            return;
        }
        _boolsLooked = true;
    }

    private bool Applies(AnimatorTransition t) => t.From is null ? t.To != State : t.From == State;

    private bool TakeEndTransition()
    {
        foreach (var t in Controller!.TransitionList)
        {
            if (!t.OnEnd || t.From != State) continue;
            Enter(t.To);
            return true;
        }
        return false;
    }

    private void Enter(string state)
    {
        _entered = true;
        Unsettle();
        State = state;
        StateTime = 0;
        _nextEvent = 0;
        _settled = false;
        _clip = Controller!.ClipOf(state);
        if (_clip is not null)
        {
            Apply(_clip, 0);
            FireDue();
        }
    }

    /// <summary>The state, the bools or the transitions changed: the next update looks at the transitions again.</summary>
    private void Unsettle()
    {
        _boolsLooked = false;
        _endLooked = false;
        Wake();
    }

    /// <summary>Place in the order the scene's animators were added (-1: not in a scene's animator system).</summary>
    internal int Seq = -1;

    /// <summary>Listed among the animators the system steps.</summary>
    internal bool InAwake;

    /// <summary>Something may have given the animator work: the system steps it again (a no-op when it is not in
    /// one, or already stepped).</summary>
    internal void Wake()
    {
        if (Seq >= 0 && !InAwake) GameObject?.Scene?.Animators.Wake(this);
    }

    /// <summary>Whether an update would do nothing: no controller or entry state to enter, or at rest in a state
    /// with nothing pending (no trigger, bools and end transitions looked at since the last change, a clip that has
    /// ended or none). Only a trigger, a bool, a jump to a state, a change of controller or of the controller's
    /// parameters and transitions, or the animator or its object coming alive gives it work again, and each of those
    /// wakes it.</summary>
    internal bool AtRest
    {
        get
        {
            var controller = Controller;
            if (controller is null) return true;
            if (!_entered) return controller.EntryState is null;
            return _pendingTriggers.Count == 0 && _boolsLooked && controller.Version == _controllerLooked
                && (_clip is null ? _endLooked : _settled);
        }
    }

    private void FireDue()
    {
        var clip = _clip!;
        var events = clip.Events;
        var now = clip.Loop ? StateTime : MathF.Min(StateTime, clip.Length);
        while (_nextEvent < events.Count)
        {
            var (time, function) = events[_nextEvent];
            if (time > now) break;
            _nextEvent++;
            var stateBefore = State;
            Dispatch(function);
            if (State != stateBefore || _clip != clip) return;
        }
    }

    private void Dispatch(string function)
    {
        var handled = false;
        var components = GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not IAnimationEventReceiver receiver) continue;
            try { handled |= receiver.OnAnimationEvent(function); }
            catch (Exception e) { Runtime.Log.Exception(LogSource.Engine, e, $"animation event '{function}' on '{GameObject.Name}'"); handled = true; }
        }
        if (!handled) Unknown("event receiver for", function);
    }

    private void Apply(AnimationClip clip, float time)
    {
        if (!_targets.TryGetValue(clip, out var targets))
        {
            targets = new SceneObject?[clip.Curves.Count];
            for (var i = 0; i < targets.Length; i++)
            {
                var path = clip.Curves[i].Path;
                targets[i] = path.Length == 0 ? GameObject : Transform.Find(path)?.GameObject;
                if (targets[i] is null) Unknown("animated path", path);
            }
            _targets[clip] = targets;
        }
        var curves = clip.Curves;
        for (var i = 0; i < curves.Count; i++)
        {
            var target = targets[i];
            if (target is null || target.IsDestroyed) continue;
            var curve = curves[i];
            AnimationTargets.Set(target, curve.Property, curve.Evaluate(time));
        }
    }

    private void Unknown(string kind, string name)
    {
        // Once per controller and scene (a controller may be shared by scenes of several runtimes, each with a log
        // of its own); an animator outside a scene keeps its own list.
        var system = Seq >= 0 ? GameObject?.Scene?.Animators : null;
        var reported = Controller is { } controller && system is not null ? system.ReportedOf(controller) : _reported;
        if (!reported.Add((kind, name))) return;
        var log = GameObject?.Scene?.Runtime.Log;
        log?.Warning(LogSource.Engine, $"Animator on '{GameObject?.Name}' ({Controller?.Name ?? "no controller"}): unknown {kind} '{name}', ignored");
    }

    public void OnCopied(Component original)
    {
        _pendingTriggers = new List<string>();
        _bools = new Dictionary<string, bool>(((Animator)original)._bools);
        _targets = new Dictionary<AnimationClip, SceneObject?[]>();
        _reported = new HashSet<(string, string)>();
        State = null;
        _clip = null;
        _entered = false;
        // The copy joins a scene's animators on its own.
        Seq = -1;
        InAwake = false;
        Unsettle();
    }
}
