namespace FormDash.Engine;

/// <summary>Listeners of a UI event that carries a value.</summary>
public sealed class UiValueEvent
{
    private readonly List<Action<float>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<float> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<float> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(float value)
    {
        for (var i = 0; i < _listeners.Count; i++) _listeners[i](value);
    }

    internal UiValueEvent Copy()
    {
        var copy = new UiValueEvent();
        copy._listeners.AddRange(_listeners);
        return copy;
    }

    /// <summary>A copy for a copied object tree: listeners on components of the tree call their copies.</summary>
    internal UiValueEvent Copy(Dictionary<object, object> map)
    {
        var copy = new UiValueEvent();
        foreach (var listener in _listeners) copy._listeners.Add(ObjectCopier.Rebind(listener, map));
        return copy;
    }
}
