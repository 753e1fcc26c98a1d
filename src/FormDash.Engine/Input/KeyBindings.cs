namespace FormDash.Engine;

/// <summary>Operations a scene binds to keys; a key press runs them in the order bound.</summary>
public sealed class KeyBindings
{
    private readonly Dictionary<Key, List<Action>> _bindings = new();

    public void Bind(Key key, Action action)
    {
        if (!_bindings.TryGetValue(key, out var list)) _bindings[key] = list = new List<Action>();
        list.Add(action);
    }

    public void Unbind(Key key) => _bindings.Remove(key);

    public bool IsBound(Key key) => _bindings.ContainsKey(key);

    /// <summary>Runs the key's operations; answers whether any was bound.</summary>
    public bool Press(Key key, ILog log)
    {
        if (!_bindings.TryGetValue(key, out var list)) return false;
        foreach (var action in list.ToArray())
        {
            try { action(); }
            catch (Exception e) { log.Exception(e, $"the key {key}"); }
        }
        return true;
    }
}
