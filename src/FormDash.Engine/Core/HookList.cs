namespace FormDash.Engine;

/// <summary>The components that take one kind of hook, visited in the order they were added.
/// Removal costs nothing at once: the owner is marked removed (<see cref="Component.Removed"/>), the visit skips it,
/// and the list is compacted in one pass at the end of the frame.</summary>
internal sealed class HookList<T> where T : class
{
    private readonly List<Entry> _items = new();
    private int _removed;

    public int Count => _items.Count - _removed;

    public void Add(T hook, Component owner) => _items.Add(new Entry(hook, owner));

    /// <summary>Counts a removal of a component already marked removed; the entry goes at the next compaction.</summary>
    public void Remove(Component owner)
    {
        if (owner.Removed) _removed++;
    }

    public void Compact()
    {
        if (_removed == 0) return;
        var write = 0;
        for (var read = 0; read < _items.Count; read++)
        {
            var e = _items[read];
            if (e.Owner.Removed) continue;
            _items[write++] = e;
        }
        _items.RemoveRange(write, _items.Count - write);
        _removed = 0;
    }

    public void ForEach<TCall>(Scene scene, string hookName) where TCall : struct, IHookCall<T>
    {
        // Entries added during the visit (new copies) wait for the next round: they have not started yet. They go
        // on the end of the list, and a removal only marks its entry, so the entries visited stay where they are.
        var count = _items.Count;
        var call = default(TCall);
        for (var i = 0; i < count; i++)
        {
            var (hook, owner) = _items[i];
            if (owner.Removed || !owner.Started || !owner.Enabled || !owner.GameObject.ActiveInHierarchy) continue;
            try { call.Call(hook); }
            catch (Exception e) { scene.Runtime.Log.Exception(LogSource.Engine, e, $"{hookName} of {owner.GetType().Name} on '{owner.GameObject?.Name}'"); }
        }
    }

    private readonly record struct Entry(T Hook, Component Owner);
}
