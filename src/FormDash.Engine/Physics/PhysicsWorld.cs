using System.Numerics;

namespace FormDash.Engine;

/// <summary>Contacts between the rigid bodies' colliders and all other colliders, found after every physics step.
/// <para>Only enabled colliders of active objects take part, and only bodies that are enabled and active. A pair is a
/// trigger pair when either box is a trigger, else a solid pair. Each pair reports its begin once, when its boxes
/// start to overlap: trigger entered or collision begun. A collider switched on (or an object activated) while it
/// already overlaps begins its pairs at the next step, like a box that moved in.</para>
/// <para>Ends: a solid pair reports collision ended when the boxes stop overlapping, and also at the next step after
/// either collider is disabled or its object deactivated (the touch is over, so lists kept by the contacts stay
/// right). A trigger pair has no end report; in those cases it is forgotten and reports entered again if it overlaps
/// again later. When the rigid body itself is disabled or its object deactivated, its pairs are dropped without
/// reports (its components are asleep). Destroying an object drops the pairs of its colliders without reports.</para>
/// <para>Order within one step: the ends first, then the begins, each in the order of the other box's near end along
/// z (the running direction), ties in the order the colliders were made. Reports go to the enabled, started
/// components of the rigid body's object.</para>
/// <para>Broad phase: the colliders are kept sorted by the near end of their box along z (an insertion sort of last
/// step's order, nearly free while little moves), so each body collider only looks at the boxes whose z range can
/// reach it. A step measures again only the boxes that moved, changed or went in or out of play since the last one
/// (their transforms, enabled switches and objects' activity tell the world); boxes out of play are not measured.
/// World boxes are cached per collider and recomputed only when its transform changed.</para></summary>
public sealed class PhysicsWorld
{
    private readonly Scene _scene;
    private readonly List<BoxCollider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<BoxCollider> _bodyColliders = new();
    private Rigidbody? _gatheredFor;
    private int _gatheredAt;
    // The sweep order: every collider's slot, sorted by the near end of its box along z (then by when it was made).
    // A slot keeps what the sweep reads (the box, whether it is in play), so a step reads the slots in a row instead
    // of visiting every collider; a collider that moved, changed its box or went in or out of play since the last
    // step is listed in _touched and only those slots are brought up to date. A slot out of play keeps its old
    // place: the sweep passes over it, and the slots in play still come out in their order among themselves.
    private Slot[] _slots = new Slot[64];
    private int _slotCount;
    private readonly List<BoxCollider> _touched = new();
    private Dictionary<long, Pair> _pairs = new();
    private Dictionary<long, Pair> _seen = new();
    private readonly List<Pair> _ended = new();
    private readonly List<Pair> _begun = new();
    private readonly List<long> _removeKeys = new();
    private readonly Stack<Pair> _pairPool = new();
    private int _nextId = 1;
    private bool _orderHasRemoved;
    private float _maxDepth;
    // The range of slots whose keys changed since the last sort, and whether the deepest box in play may have changed.
    private int _unsortedFrom = int.MaxValue;
    private int _unsortedTo = -1;
    private bool _depthStale;

    internal PhysicsWorld(Scene scene) => _scene = scene;

    public int ColliderCount => _colliders.Count;

    /// <summary>Pairs touching after the last step.</summary>
    public int ContactCount => _pairs.Count;

    internal void Add(BoxCollider collider)
    {
        collider.Id = _nextId++;
        collider.Index = _colliders.Count;
        _colliders.Add(collider);
        if (_slotCount == _slots.Length) Array.Resize(ref _slots, _slots.Length * 2);
        collider.Slot = _slotCount;
        MarkUnsorted(_slotCount);
        _slots[_slotCount++] = new Slot { Collider = collider, Id = collider.Id };
        collider.Touched = false;
        Touch(collider);
    }

    /// <summary>The collider moved, changed its box, or may have gone in or out of play: its slot is brought up to
    /// date at the next step.</summary>
    internal void Touch(BoxCollider collider)
    {
        if (collider.Touched) return;
        collider.Touched = true;
        _touched.Add(collider);
    }

    internal void Remove(BoxCollider collider)
    {
        var index = collider.Index;
        if (index < 0 || index >= _colliders.Count || _colliders[index] != collider) return;
        // Swap with the last: the order of this list does not matter, the sweep order lives in the slots.
        var last = _colliders[^1];
        _colliders[index] = last;
        last.Index = index;
        _colliders.RemoveAt(_colliders.Count - 1);
        collider.Index = -1;
        _orderHasRemoved = true;
        DropPairsOf(collider);
    }

    internal void Add(Rigidbody body) => _bodies.Add(body);

    internal void Remove(Rigidbody body) => _bodies.Remove(body);

    /// <summary>Finds the contacts of this step and reports what began and ended.</summary>
    public void Step()
    {
        if (_bodies.Count == 0)
        {
            foreach (var pair in _pairs.Values) _pairPool.Push(pair);
            _pairs.Clear();
            // Nothing is swept, but removed colliders do not stay listed.
            if (_orderHasRemoved)
            {
                CompactSlots();
                _touched.RemoveAll(static c => c.Index < 0);
            }
            return;
        }
        BuildSorted();
        _seen.Clear();
        for (var b = 0; b < _bodies.Count; b++)
        {
            var body = _bodies[b];
            if (!body.GameObject.ActiveInHierarchy || !body.Enabled) continue;
            // The colliders of the body and its shown descendants: gathered again only when there may be others
            // (another body, or a change to the scene's shape since they were gathered).
            if (_bodies.Count != 1 || body != _gatheredFor || _scene.ShapeStamp != _gatheredAt)
            {
                _bodyColliders.Clear();
                body.GameObject.GetComponentsInChildren(_bodyColliders, includeInactive: false);
                _gatheredFor = body;
                _gatheredAt = _scene.ShapeStamp;
            }
            for (var k = 0; k < _bodyColliders.Count; k++)
            {
                var own = _bodyColliders[k];
                if (!own.IsLive) continue;
                var (min, max) = own.Bounds;
                for (var i = FirstCandidate(min.Z); i < _slotCount; i++)
                {
                    ref readonly var e = ref _slots[i];
                    // In play, the key is the box's near end; out of play, the slots after it still have keys at
                    // least as far.
                    if (e.Key >= max.Z) break;
                    if (!e.InPlay) continue;
                    if (e.Max.Z <= min.Z || e.Min.X >= max.X || e.Max.X <= min.X || e.Min.Y >= max.Y || e.Max.Y <= min.Y) continue;
                    if (e.Collider.Transform.IsChildOf(body.Transform)) continue;
                    var key = ((long)own.Id << 32) | (uint)e.Collider.Id;
                    if (_seen.ContainsKey(key)) continue;
                    if (!_pairs.TryGetValue(key, out var pair)) pair = NewPair(body, own, e.Collider);
                    pair.Order = i;
                    _seen[key] = pair;
                }
            }
        }

        _ended.Clear();
        _begun.Clear();
        foreach (var (key, pair) in _pairs)
            if (!_seen.ContainsKey(key)) _ended.Add(pair);
        foreach (var (key, pair) in _seen)
            if (!_pairs.ContainsKey(key)) _begun.Add(pair);
        (_pairs, _seen) = (_seen, _pairs);

        if (_ended.Count > 1) _ended.Sort(ByOrder);
        foreach (var pair in _ended)
        {
            if (!pair.IsTrigger && pair.Body.GameObject.ActiveInHierarchy && pair.Body.Enabled) Report(pair, begin: false);
            _pairPool.Push(pair);
        }
        if (_begun.Count > 1) _begun.Sort(ByOrder);
        foreach (var pair in _begun) Report(pair, begin: true);
    }

    /// <summary>The nearest live collider (trigger or solid) that the ray hits, and the distance along the ray.</summary>
    public BoxCollider? Raycast(Vector3 origin, Vector3 direction, out float distance)
    {
        distance = float.PositiveInfinity;
        BoxCollider? best = null;
        foreach (var c in _colliders)
        {
            if (!c.IsLive) continue;
            var (min, max) = c.Bounds;
            if (RayBox(origin, direction, min, max, out var t) && t < distance)
            {
                distance = t;
                best = c;
            }
        }
        return best;
    }

    /// <summary>Whether a live solid collider (not a trigger) stands between <paramref name="from"/> and
    /// <paramref name="to"/>: the segment enters its box before reaching <paramref name="to"/>. A box that holds
    /// <paramref name="from"/> itself does not count, so an eye inside a box still sees out of it.</summary>
    public bool SolidBetween(Vector3 from, Vector3 to)
    {
        var d = to - from;
        // The segment's own box: most boxes lie outside it and need no ray test.
        var lo = Vector3.Min(from, to);
        var hi = Vector3.Max(from, to);
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.IsTrigger || !c.IsLive) continue;
            var (min, max) = c.Bounds;
            if (max.Z < lo.Z || min.Z > hi.Z || max.X < lo.X || min.X > hi.X || max.Y < lo.Y || min.Y > hi.Y) continue;
            if (Inside(from, min, max)) continue;
            if (RayBox(from, d, min, max, out var t) && t < 1f) return true;
        }
        return false;
    }

    private static bool Inside(Vector3 p, Vector3 min, Vector3 max) =>
        p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;

    private static readonly Comparison<Pair> ByOrder = static (a, b) => a.Order.CompareTo(b.Order);

    private Pair NewPair(Rigidbody body, BoxCollider own, BoxCollider other)
    {
        var pair = _pairPool.Count > 0 ? _pairPool.Pop() : new Pair();
        pair.Body = body;
        pair.Own = own;
        pair.Other = other;
        pair.IsTrigger = own.IsTrigger || other.IsTrigger;
        return pair;
    }

    private void DropPairsOf(BoxCollider collider)
    {
        _removeKeys.Clear();
        foreach (var (key, pair) in _pairs)
            if (pair.Own == collider || pair.Other == collider) _removeKeys.Add(key);
        foreach (var key in _removeKeys)
            if (_pairs.Remove(key, out var pair)) _pairPool.Push(pair);
    }

    /// <summary>Drops the slots of removed colliders; the others keep their order.</summary>
    private void CompactSlots()
    {
        var write = 0;
        for (var read = 0; read < _slotCount; read++)
        {
            var c = _slots[read].Collider;
            if (c.Index < 0) continue;
            if (write != read)
            {
                _slots[write] = _slots[read];
                c.Slot = write;
            }
            write++;
        }
        Array.Clear(_slots, write, _slotCount - write);
        _slotCount = write;
        _orderHasRemoved = false;
        // Places have shifted: the next sort looks over the whole order, and the deepest box is measured again.
        MarkUnsorted(0);
        MarkUnsorted(_slotCount - 1);
        _depthStale = true;
    }

    private void BuildSorted()
    {
        if (_orderHasRemoved) CompactSlots();
        for (var k = 0; k < _touched.Count; k++)
        {
            var c = _touched[k];
            c.Touched = false;
            if (c.Index < 0) continue;
            ref var slot = ref _slots[c.Slot];
            var wasInPlay = slot.InPlay;
            var oldDepth = slot.Max.Z - slot.Min.Z;
            slot.InPlay = c.IsLive;
            if (!slot.InPlay)
            {
                if (wasInPlay) _depthStale = true;
                continue;
            }
            var (min, max) = c.Bounds;
            if (slot.Key != min.Z) MarkUnsorted(c.Slot);
            slot.Key = min.Z;
            slot.Min = min;
            slot.Max = max;
            if (!wasInPlay || max.Z - min.Z != oldDepth) _depthStale = true;
        }
        _touched.Clear();
        var slots = _slots;
        if (_unsortedTo >= 0)
        {
            // Sort last step's order again, from the first slot whose key changed. The slots before it are in order,
            // and so are those after the last one that changed: once past it, the first slot found in place ends
            // the sort.
            for (var i = Math.Max(1, _unsortedFrom); i < _slotCount; i++)
            {
                if (!Before(slots[i], slots[i - 1]))
                {
                    if (i > _unsortedTo) break;
                    continue;
                }
                var moving = slots[i];
                var j = i - 1;
                do
                {
                    slots[j + 1] = slots[j];
                    slots[j + 1].Collider.Slot = j + 1;
                    j--;
                } while (j >= 0 && Before(moving, slots[j]));
                slots[j + 1] = moving;
                moving.Collider.Slot = j + 1;
            }
            _unsortedFrom = int.MaxValue;
            _unsortedTo = -1;
        }
        if (_depthStale)
        {
            _maxDepth = 0;
            for (var i = 0; i < _slotCount; i++)
            {
                ref readonly var e = ref slots[i];
                if (e.InPlay) _maxDepth = MathF.Max(_maxDepth, e.Max.Z - e.Min.Z);
            }
            _depthStale = false;
        }
    }

    /// <summary>The key of the slot at <paramref name="index"/> changed (or the slot is new): the next sort looks
    /// at it.</summary>
    private void MarkUnsorted(int index)
    {
        if (index < _unsortedFrom) _unsortedFrom = index;
        if (index > _unsortedTo) _unsortedTo = index;
    }

    /// <summary>Whether <paramref name="a"/> comes before <paramref name="b"/> in the sweep order.</summary>
    private static bool Before(in Slot a, in Slot b)
    {
        var c = a.Key.CompareTo(b.Key);
        return c != 0 ? c < 0 : a.Id < b.Id;
    }

    private int FirstCandidate(float minZ)
    {
        // Boxes starting before minZ - (deepest box) cannot reach minZ.
        var from = minZ - _maxDepth;
        int lo = 0, hi = _slotCount;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (_slots[mid].Key < from) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    private void Report(Pair pair, bool begin)
    {
        var target = pair.Body.GameObject;
        if (target.IsDestroyed) return;
        Collision? collision = null;
        var components = target.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled || !c.Started || c.Removed) continue;
            try
            {
                if (pair.IsTrigger)
                {
                    if (begin && c is ITriggerEnter t) t.OnTriggerEnter(pair.Other);
                }
                else if (begin && c is ICollisionEnter ce) ce.OnCollisionEnter(collision ??= new Collision(pair.Own, pair.Other));
                else if (!begin && c is ICollisionExit cx) cx.OnCollisionExit(collision ??= new Collision(pair.Own, pair.Other));
            }
            catch (Exception e)
            {
                _scene.Runtime.Log.Exception(LogSource.Engine, e, $"a contact report of {c.GetType().Name} on '{target.Name}'");
            }
        }
    }

    private static bool RayBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float t)
    {
        float tmin = 0, tmax = float.PositiveInfinity;
        t = 0;
        for (var axis = 0; axis < 3; axis++)
        {
            var oa = o[axis];
            var da = d[axis];
            if (MathF.Abs(da) < 1e-8f)
            {
                if (oa < min[axis] || oa > max[axis]) return false;
                continue;
            }
            var t1 = (min[axis] - oa) / da;
            var t2 = (max[axis] - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return false;
        }
        t = tmin;
        return true;
    }

    private struct Slot
    {
        public BoxCollider Collider;
        /// <summary>The near end of the box along z when last found in play.</summary>
        public float Key;
        public int Id;
        public bool InPlay;
        public Vector3 Min, Max;
    }

    private sealed class Pair
    {
        public Rigidbody Body = null!;
        public BoxCollider Own = null!;
        public BoxCollider Other = null!;
        public bool IsTrigger;
        /// <summary>Position of the other box in the sweep order of the step that last found the pair.</summary>
        public int Order;
    }
}
