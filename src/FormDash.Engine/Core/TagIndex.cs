namespace FormDash.Engine;

/// <summary>The objects of a scene by tag, so a search by tag looks only at the objects that carry it instead of
/// walking the whole hierarchy. Every object of the scene is in the list of its tag, active or not; a search keeps
/// the active ones. The lists are kept in hierarchy order: each object has its place in a depth-first walk of the
/// scene, renumbered by one walk when the hierarchy changed since the last search (an object added, or moved under
/// another parent); a removal or a change of tag keeps the places of the others. Untagged objects, most of the
/// scene, are left out: a search for them walks the hierarchy.</summary>
internal sealed class TagIndex
{
    private static readonly Comparison<SceneObject> ByOrder = static (a, b) => a.SceneOrder.CompareTo(b.SceneOrder);

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly List<SceneObject> _roots;
    private bool _orderStale;
    private int _nextOrder;

    public TagIndex(List<SceneObject> roots) => _roots = roots;

    public const string Untagged = "Untagged";

    public static bool Indexed(string tag) => tag != Untagged;

    /// <summary>An object joined the scene (or moved within it): the hierarchy order is walked again at the next search.</summary>
    public void HierarchyChanged() => _orderStale = true;

    public void Add(SceneObject obj)
    {
        _orderStale = true;
        if (!Indexed(obj.Tag)) return;
        var entry = EntryFor(obj.Tag);
        entry.Members.Add(obj);
        entry.Sorted = false;
    }

    public void Remove(SceneObject obj) => Remove(obj, obj.Tag);

    public void TagChanged(SceneObject obj, string oldTag)
    {
        Remove(obj, oldTag);
        if (!Indexed(obj.Tag)) return;
        var entry = EntryFor(obj.Tag);
        entry.Members.Add(obj);
        entry.Sorted = false;
    }

    /// <summary>Adds every active object with the tag to <paramref name="into"/>, in hierarchy order.</summary>
    public void Collect(string tag, List<SceneObject> into)
    {
        if (!_entries.TryGetValue(tag, out var entry) || entry.Members.Count == 0) return;
        var members = Ordered(entry);
        for (var i = 0; i < members.Count; i++)
            if (members[i].ActiveInHierarchy) into.Add(members[i]);
    }

    /// <summary>The first active object with the tag in hierarchy order, or null.</summary>
    public SceneObject? First(string tag)
    {
        if (!_entries.TryGetValue(tag, out var entry) || entry.Members.Count == 0) return null;
        var members = Ordered(entry);
        for (var i = 0; i < members.Count; i++)
            if (members[i].ActiveInHierarchy) return members[i];
        return null;
    }

    private List<SceneObject> Ordered(Entry entry)
    {
        if (_orderStale) Renumber();
        if (!entry.Sorted)
        {
            entry.Members.Sort(ByOrder);
            entry.Sorted = true;
        }
        return entry.Members;
    }

    private void Renumber()
    {
        _nextOrder = 0;
        for (var i = 0; i < _roots.Count; i++) Number(_roots[i]);
        foreach (var entry in _entries.Values) entry.Sorted = false;
        _orderStale = false;
    }

    private void Number(SceneObject obj)
    {
        obj.SceneOrder = _nextOrder++;
        var children = obj.Transform.ChildList;
        for (var i = 0; i < children.Count; i++) Number(children[i].GameObject);
    }

    private void Remove(SceneObject obj, string tag)
    {
        // The list stays in order without the object.
        if (Indexed(tag) && _entries.TryGetValue(tag, out var entry)) entry.Members.Remove(obj);
    }

    private Entry EntryFor(string tag)
    {
        if (!_entries.TryGetValue(tag, out var entry))
        {
            entry = new Entry();
            _entries.Add(tag, entry);
        }
        return entry;
    }

    private sealed class Entry
    {
        public readonly List<SceneObject> Members = new();
        public bool Sorted = true;
    }
}
