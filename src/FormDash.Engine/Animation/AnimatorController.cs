namespace FormDash.Engine;

/// <summary>A small state machine of clips shared by every animator that uses it.
/// Declare the parameters, the states with their clips, and the transitions; the first state is the entry state.</summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimationClip?> _states = new();
    private readonly List<string> _order = new();
    private readonly HashSet<string> _triggers = new();
    private readonly Dictionary<string, bool> _bools = new();
    private readonly List<AnimatorTransition> _transitions = new();

    public AnimatorController(string name) => Name = name;

    public string Name { get; }

    public IReadOnlySet<string> Triggers => _triggers;

    /// <summary>The bools and their first values.</summary>
    public IReadOnlyDictionary<string, bool> Bools => _bools;

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    // The lists themselves, for the animators' every-frame looks (no interface calls, no enumerator boxes).
    internal List<AnimatorTransition> TransitionList => _transitions;
    internal HashSet<string> TriggerSet => _triggers;
    internal Dictionary<string, bool> BoolValues => _bools;

    /// <summary>Counts the changes made to the controller: an animator that has looked at its transitions looks
    /// again after one, and the animator systems that play the controller wake their resting animators.</summary>
    public int Version { get; private set; }

    private void Changed() => Version++;

    public string? EntryState => _order.Count > 0 ? _order[0] : null;

    public IReadOnlyList<string> States => _order;

    /// <summary>Adds a state that plays <paramref name="clip"/> (null: a state that changes nothing).</summary>
    public AnimatorController State(string name, AnimationClip? clip = null)
    {
        if (!_states.ContainsKey(name)) _order.Add(name);
        _states[name] = clip;
        Changed();
        return this;
    }

    public AnimationClip? ClipOf(string state) => _states.TryGetValue(state, out var clip) ? clip : null;

    public bool HasState(string state) => _states.ContainsKey(state);

    public AnimatorController Trigger(string name)
    {
        _triggers.Add(name);
        Changed();
        return this;
    }

    public AnimatorController Bool(string name, bool initial = false)
    {
        _bools[name] = initial;
        Changed();
        return this;
    }

    /// <summary>On <paramref name="trigger"/>, from <paramref name="from"/> (null: any state) to <paramref name="to"/>.</summary>
    public AnimatorController OnTrigger(string trigger, string to, string? from = null)
    {
        _triggers.Add(trigger);
        _transitions.Add(new AnimatorTransition { From = from, To = to, Trigger = trigger });
        Changed();
        return this;
    }

    /// <summary>While bool <paramref name="name"/> has <paramref name="value"/>, from <paramref name="from"/> (null: any other state) to <paramref name="to"/>.</summary>
    public AnimatorController OnBool(string name, bool value, string to, string? from = null)
    {
        _bools.TryAdd(name, false);
        _transitions.Add(new AnimatorTransition { From = from, To = to, Bool = name, BoolValue = value });
        Changed();
        return this;
    }

    /// <summary>When <paramref name="from"/>'s clip has ended, to <paramref name="to"/>.</summary>
    public AnimatorController OnEnd(string from, string to)
    {
        _transitions.Add(new AnimatorTransition { From = from, To = to, OnEnd = true });
        Changed();
        return this;
    }
}
