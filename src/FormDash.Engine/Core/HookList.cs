namespace FormDash.Engine;

/// <summary>The components that take one kind of hook, visited in the order they were added.
/// Removal during a visit only marks the entry; the list is compacted at the end of the frame.</summary>
internal sealed class HookList<T> where T : class
{
    private readonly List<(T Hook, Component Owner)> _items = new();
    private int _removed;

    public int Count => _items.Count - _removed;

    public void Add(T hook, Component owner) => _items.Add((hook, owner));

    public void Remove(T hook)
    {
        for (var i = 0; i < _items.Count; i++)
        {
            if (!ReferenceEquals(_items[i].Hook, hook)) continue;
            _items[i] = (null!, _items[i].Owner);
            _removed++;
            return;
        }
    }

    public void Compact()
    {
        if (_removed == 0) return;
        _items.RemoveAll(static x => x.Hook is null);
        _removed = 0;
    }

    public void ForEach(Scene scene, Action<T, Scene> visit, string hookName)
    {
        // Entries added during the visit (new copies) wait for the next round: they have not started yet.
        var count = _items.Count;
        for (var i = 0; i < count; i++)
        {
            var (hook, owner) = _items[i];
            if (hook is null || !owner.Started || !owner.Enabled || !owner.GameObject.ActiveInHierarchy) continue;
            try { visit(hook, scene); }
            catch (Exception e) { scene.Runtime.Log.Exception(e, $"{hookName} of {owner.GetType().Name} on '{owner.GameObject?.Name}'"); }
        }
    }
}
