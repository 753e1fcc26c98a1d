namespace FormDash.Engine;

/// <summary>Listeners of a UI event, called in the order they were added.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        for (var i = 0; i < _listeners.Count; i++) _listeners[i]();
    }

    internal UiEvent Copy()
    {
        var copy = new UiEvent();
        copy._listeners.AddRange(_listeners);
        return copy;
    }

    /// <summary>A copy for a copied object tree: listeners on components of the tree call their copies.</summary>
    internal UiEvent Copy(Dictionary<object, object> map)
    {
        var copy = new UiEvent();
        foreach (var listener in _listeners) copy._listeners.Add(ObjectCopier.Rebind(listener, map));
        return copy;
    }
}
