namespace FormDash.Engine;

/// <summary>A small state machine of clips shared by every animator that uses it.
/// Declare the parameters, the states with their clips, and the transitions; the first state is the entry state.</summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimationClip?> _states = new();
    private readonly List<string> _order = new();

    public AnimatorController(string name) => Name = name;

    public string Name { get; }

    public HashSet<string> Triggers { get; } = new();

    public Dictionary<string, bool> Bools { get; } = new();

    public List<AnimatorTransition> Transitions { get; } = new();

    /// <summary>Unknown names already logged by the animators of this controller: each is logged once.</summary>
    internal HashSet<(string Kind, string Name)> Reported { get; } = new();

    public string? EntryState => _order.Count > 0 ? _order[0] : null;

    public IReadOnlyList<string> States => _order;

    /// <summary>Adds a state that plays <paramref name="clip"/> (null: a state that changes nothing).</summary>
    public AnimatorController State(string name, AnimationClip? clip = null)
    {
        if (!_states.ContainsKey(name)) _order.Add(name);
        _states[name] = clip;
        return this;
    }

    public AnimationClip? ClipOf(string state) => _states.TryGetValue(state, out var clip) ? clip : null;

    public bool HasState(string state) => _states.ContainsKey(state);

    public AnimatorController Trigger(string name) { Triggers.Add(name); return this; }

    public AnimatorController Bool(string name, bool initial = false) { Bools[name] = initial; return this; }

    /// <summary>On <paramref name="trigger"/>, from <paramref name="from"/> (null: any state) to <paramref name="to"/>.</summary>
    public AnimatorController OnTrigger(string trigger, string to, string? from = null)
    {
        Triggers.Add(trigger);
        Transitions.Add(new AnimatorTransition { From = from, To = to, Trigger = trigger });
        return this;
    }

    /// <summary>While bool <paramref name="name"/> has <paramref name="value"/>, from <paramref name="from"/> (null: any other state) to <paramref name="to"/>.</summary>
    public AnimatorController OnBool(string name, bool value, string to, string? from = null)
    {
        Bools.TryAdd(name, false);
        Transitions.Add(new AnimatorTransition { From = from, To = to, Bool = name, BoolValue = value });
        return this;
    }

    /// <summary>When <paramref name="from"/>'s clip has ended, to <paramref name="to"/>.</summary>
    public AnimatorController OnEnd(string from, string to)
    {
        Transitions.Add(new AnimatorTransition { From = from, To = to, OnEnd = true });
        return this;
    }
}
