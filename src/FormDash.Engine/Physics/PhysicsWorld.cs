using System.Numerics;

namespace FormDash.Engine;

/// <summary>Contacts between the rigid bodies' colliders and all other colliders, found after every physics step.
/// <para>Only enabled colliders of active objects take part. A pair reports its begin (trigger entered or collision
/// begun) once, when its boxes start to overlap. A solid pair reports collision ended when the boxes stop
/// overlapping, and also at the next step after either collider is disabled or its object deactivated (the touch
/// is over). A trigger pair has no end report; it is forgotten in those cases, and reports entered again if it
/// overlaps again later. Destroying an object drops its pairs without reports.</para>
/// <para>Broad phase: the other colliders are kept sorted by the near end of their box along z, the running
/// direction, so each body collider only looks at the boxes whose z range can reach it.</para></summary>
public sealed class PhysicsWorld
{
    private readonly Scene _scene;
    private readonly List<BoxCollider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<BoxCollider> _bodyColliders = new();
    private readonly List<Entry> _sorted = new();
    private Dictionary<long, Pair> _pairs = new();
    private Dictionary<long, Pair> _seen = new();
    private readonly List<Pair> _ended = new();
    private readonly List<Pair> _begun = new();
    private readonly List<long> _removeKeys = new();
    private int _nextId = 1;

    internal PhysicsWorld(Scene scene) => _scene = scene;

    public int ColliderCount => _colliders.Count;

    /// <summary>Pairs touching after the last step.</summary>
    public int ContactCount => _pairs.Count;

    internal void Add(BoxCollider collider)
    {
        collider.Id = _nextId++;
        _colliders.Add(collider);
    }

    internal void Remove(BoxCollider collider)
    {
        _colliders.Remove(collider);
        _removeKeys.Clear();
        foreach (var (key, pair) in _pairs)
            if (pair.Own == collider || pair.Other == collider) _removeKeys.Add(key);
        foreach (var key in _removeKeys) _pairs.Remove(key);
    }

    internal void Add(Rigidbody body) => _bodies.Add(body);

    internal void Remove(Rigidbody body) => _bodies.Remove(body);

    /// <summary>Finds the contacts of this step and reports what began and ended.</summary>
    public void Step()
    {
        if (_bodies.Count == 0)
        {
            _pairs.Clear();
            return;
        }
        BuildSorted();
        _seen.Clear();
        foreach (var body in _bodies)
        {
            if (!body.GameObject.ActiveInHierarchy || !body.Enabled) continue;
            _bodyColliders.Clear();
            body.GameObject.GetComponentsInChildren(_bodyColliders, includeInactive: false);
            foreach (var own in _bodyColliders)
            {
                if (!own.IsLive) continue;
                var (min, max) = own.Bounds;
                for (var i = FirstCandidate(min.Z); i < _sorted.Count; i++)
                {
                    var e = _sorted[i];
                    if (e.Min.Z >= max.Z) break;
                    if (e.Max.Z <= min.Z || e.Min.X >= max.X || e.Max.X <= min.X || e.Min.Y >= max.Y || e.Max.Y <= min.Y) continue;
                    if (e.Collider.Transform.IsChildOf(body.Transform)) continue;
                    var key = ((long)own.Id << 32) | (uint)e.Collider.Id;
                    if (_seen.ContainsKey(key)) continue;
                    var pair = _pairs.TryGetValue(key, out var known) ? known : new Pair(body, own, e.Collider);
                    pair.Order = i;
                    _seen[key] = pair;
                }
            }
        }

        _ended.Clear();
        _begun.Clear();
        foreach (var (key, pair) in _pairs)
            if (!_seen.ContainsKey(key) && !pair.Other.IsTrigger) _ended.Add(pair);
        foreach (var (key, pair) in _seen)
            if (!_pairs.ContainsKey(key)) _begun.Add(pair);
        (_pairs, _seen) = (_seen, _pairs);

        foreach (var pair in _ended) Report(pair, begin: false);
        if (_begun.Count > 1) _begun.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        foreach (var pair in _begun) Report(pair, begin: true);
    }

    /// <summary>The nearest live collider that the ray hits, and the distance along the ray.</summary>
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

    private void BuildSorted()
    {
        _sorted.Clear();
        foreach (var c in _colliders)
        {
            if (!c.IsLive) continue;
            var (min, max) = c.Bounds;
            _sorted.Add(new Entry(c, min, max));
        }
        // Insertion sort: the order hardly changes from one step to the next.
        for (var i = 1; i < _sorted.Count; i++)
        {
            var e = _sorted[i];
            var j = i - 1;
            while (j >= 0 && Compare(_sorted[j], e) > 0)
            {
                _sorted[j + 1] = _sorted[j];
                j--;
            }
            _sorted[j + 1] = e;
        }
        _maxDepth = 0;
        foreach (var e in _sorted) _maxDepth = MathF.Max(_maxDepth, e.Max.Z - e.Min.Z);
    }

    private float _maxDepth;

    private int FirstCandidate(float minZ)
    {
        // Boxes starting before minZ - (deepest box) cannot reach minZ.
        var from = minZ - _maxDepth;
        int lo = 0, hi = _sorted.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (_sorted[mid].Min.Z < from) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    private static int Compare(in Entry a, in Entry b)
    {
        var c = a.Min.Z.CompareTo(b.Min.Z);
        return c != 0 ? c : a.Collider.Id.CompareTo(b.Collider.Id);
    }

    private void Report(Pair pair, bool begin)
    {
        var target = pair.Body.GameObject;
        if (target.IsDestroyed) return;
        Collision? collision = null;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled || !c.Started) continue;
            try
            {
                if (pair.Other.IsTrigger)
                {
                    if (begin && c is ITriggerEnter t) t.OnTriggerEnter(pair.Other);
                }
                else if (begin && c is ICollisionEnter ce) ce.OnCollisionEnter(collision ??= new Collision(pair.Own, pair.Other));
                else if (!begin && c is ICollisionExit cx) cx.OnCollisionExit(collision ??= new Collision(pair.Own, pair.Other));
            }
            catch (Exception e)
            {
                _scene.Runtime.Log.Exception(e, $"a contact report of {c.GetType().Name} on '{target.Name}'");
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

    private readonly record struct Entry(BoxCollider Collider, Vector3 Min, Vector3 Max);

    private sealed class Pair
    {
        public Pair(Rigidbody body, BoxCollider own, BoxCollider other)
        {
            Body = body;
            Own = own;
            Other = other;
        }

        public Rigidbody Body { get; }
        public BoxCollider Own { get; }
        public BoxCollider Other { get; }
        /// <summary>Position of the other box in the sweep order of the step that found the pair.</summary>
        public int Order { get; set; }
    }
}
