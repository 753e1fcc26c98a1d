namespace FormDash.Engine;

/// <summary>The objects of a scene by tag, so a search by tag looks only at the objects that carry it instead of
/// walking the whole hierarchy. Every object of the scene is in the list of its tag, active or not; a search keeps
/// the active ones. Untagged objects, most of the scene, are left out: a search for them walks the hierarchy.
/// <para>Each list is kept in hierarchy order (a depth-first walk of the scene). Objects joining the scene do not
/// move the others in that order, so a list only takes its newcomers in: each goes to its place among the ones
/// already in order, found by comparing places in the tree. Only a move under another parent changes the order
/// of objects already listed, those of the moved subtree: the lists of their tags are sorted again when next
/// searched. A removal or a change of tag keeps the order of the others.</para></summary>
internal sealed class TagIndex
{
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly List<SceneObject> _roots;
    private readonly Comparison<SceneObject> _byPlace;
    private readonly List<Transform> _pathA = new();
    private readonly List<Transform> _pathB = new();

    public TagIndex(List<SceneObject> roots)
    {
        _roots = roots;
        _byPlace = ComparePlaces;
    }

    public const string Untagged = "Untagged";

    public static bool Indexed(string tag) => tag != Untagged;

    /// <summary><paramref name="obj"/> moves under another parent (or to the top level): it and its descendants
    /// change places against the other objects, so the lists of their tags are sorted again at their next search.
    /// The other objects keep their order among themselves.</summary>
    public void Moving(SceneObject obj)
    {
        if (Indexed(obj.Tag) && _entries.TryGetValue(obj.Tag, out var entry)) entry.InOrder = 0;
        var children = obj.Transform.ChildList;
        for (var i = 0; i < children.Count; i++) Moving(children[i].GameObject);
    }

    public void Add(SceneObject obj)
    {
        if (!Indexed(obj.Tag)) return;
        EntryFor(obj.Tag).Members.Add(obj);
    }

    public void Remove(SceneObject obj) => Remove(obj, obj.Tag);

    public void TagChanged(SceneObject obj, string oldTag)
    {
        Remove(obj, oldTag);
        Add(obj);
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
        var members = entry.Members;
        if (entry.InOrder == members.Count) return members;
        if (entry.InOrder == 0)
        {
            // Everything may have moved: sort the whole list (places in the tree are distinct, so any sort agrees).
            members.Sort(_byPlace);
        }
        else
        {
            // The first InOrder members are in order; each newcomer after them goes to its place among them.
            for (var i = entry.InOrder; i < members.Count; i++)
            {
                var obj = members[i];
                int lo = 0, hi = i;
                while (lo < hi)
                {
                    var mid = (lo + hi) >> 1;
                    if (ComparePlaces(members[mid], obj) < 0) lo = mid + 1; else hi = mid;
                }
                if (lo == i) continue;
                members.RemoveAt(i);
                members.Insert(lo, obj);
            }
        }
        entry.InOrder = members.Count;
        return members;
    }

    /// <summary>Which of two objects of the scene comes first in a depth-first walk: an ancestor before its
    /// descendants, siblings (and top-level objects) in the order of their parent's children.</summary>
    private int ComparePlaces(SceneObject a, SceneObject b)
    {
        if (a == b) return 0;
        PathOf(a.Transform, _pathA);
        PathOf(b.Transform, _pathB);
        // The paths run from the top level down; find where they part.
        var i = 0;
        var shorter = Math.Min(_pathA.Count, _pathB.Count);
        while (i < shorter && _pathA[i] == _pathB[i]) i++;
        if (i == shorter) return _pathA.Count.CompareTo(_pathB.Count);
        var x = _pathA[i];
        var y = _pathB[i];
        var parent = x.Parent;
        return parent is null
            ? _roots.IndexOf(x.GameObject).CompareTo(_roots.IndexOf(y.GameObject))
            : parent.ChildList.IndexOf(x).CompareTo(parent.ChildList.IndexOf(y));
    }

    private static void PathOf(Transform t, List<Transform> path)
    {
        path.Clear();
        for (var p = t; p is not null; p = p.Parent) path.Add(p);
        path.Reverse();
    }

    private void Remove(SceneObject obj, string tag)
    {
        // The list stays in order without the object.
        if (!Indexed(tag) || !_entries.TryGetValue(tag, out var entry)) return;
        var index = entry.Members.IndexOf(obj);
        if (index < 0) return;
        entry.Members.RemoveAt(index);
        if (index < entry.InOrder) entry.InOrder--;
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

        /// <summary>How many members, from the first, are known to be in hierarchy order.</summary>
        public int InOrder;
    }
}
