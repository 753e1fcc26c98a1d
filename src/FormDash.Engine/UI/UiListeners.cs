namespace FormDash.Engine;

/// <summary>The listeners of a UI event, called in the order they were added.</summary>
public abstract class UiListeners<TListener> where TListener : Delegate
{
    private protected readonly List<TListener> Listeners = new();

    public int ListenerCount => Listeners.Count;

    public void AddListener(TListener listener) => Listeners.Add(listener);

    public void RemoveListener(TListener listener) => Listeners.Remove(listener);

    public void RemoveAllListeners() => Listeners.Clear();

    /// <summary>Fills <paramref name="copy"/> for a copied object tree: listeners on components of the tree call
    /// their copies, others are kept.</summary>
    private protected T CopyInto<T>(T copy, Dictionary<object, object>? map) where T : UiListeners<TListener>
    {
        foreach (var listener in Listeners) copy.Listeners.Add(map is null ? listener : ObjectCopier.Rebind(listener, map));
        return copy;
    }
}
