namespace FormDash.Engine;

// The scene's side of the loop: activation and unloading, pending starts, the hook lists, destruction and the
// registration of objects and components with physics, animators and the camera.
public sealed partial class Scene
{
    // ---- lifecycle, run by the runtime ----

    internal void Activate()
    {
        // A scene built in the background was laid out at the size the canvas had then.
        LayOut(Runtime.CanvasSize);
        IsLive = true;
        _awakeBatch.Clear();
        foreach (var root in _roots) CollectComponents(root, _awakeBatch);
        AwakeBatch();
    }

    internal void Unload()
    {
        foreach (var root in _roots.ToArray()) DestroyNow(root);
        _roots.Clear();
        Routines.StopAll();
        IsLive = false;
    }

    internal void RunPendingStarts()
    {
        // Components waiting on an inactive object (a hidden panel, an unused form) stay pending until it comes
        // alive. While nothing was switched on (an object activated, a component enabled) and nothing new awoke
        // since the last look found them all still waiting, looking again would find the same: the look is skipped
        // (it runs at every physics step and every frame). Switching off starts nothing.
        if (_pendingStarts.Count == _waitingCount && _activity == _waitingActivity) return;
        // Starts may copy further objects (a spawn point placing its content): run until none is left.
        // Components waiting on an inactive object or a disabled component stay pending, in their order.
        while (_pendingStarts.Count > 0)
        {
            _startBatch.Clear();
            // The ones the last look left waiting still wait while nothing was switched on since: only those that
            // awoke after it are looked at (now and then all are, so ones destroyed meanwhile leave the list).
            var from = 0;
            if (_activity == _waitingActivity && _waitingCount <= _pendingStarts.Count && ++_partialLooks < 64)
                from = _waitingCount;
            else _partialLooks = 0;
            var write = from;
            for (var read = from; read < _pendingStarts.Count; read++)
            {
                var c = _pendingStarts[read];
                if (c.Removed || c.GameObject.IsDestroyed) continue;
                if (!c.GameObject.ActiveInHierarchy || !c.Enabled)
                {
                    // Still waiting, in its place (written back only once something before it has left).
                    if (write != read) _pendingStarts[write] = c;
                    write++;
                    continue;
                }
                _startBatch.Add(c);
            }
            _pendingStarts.RemoveRange(write, _pendingStarts.Count - write);
            _waitingCount = _pendingStarts.Count;
            _waitingActivity = _activity;
            if (_startBatch.Count == 0) return;
            for (var i = 0; i < _startBatch.Count; i++)
            {
                var c = _startBatch[i];
                c.Started = true;
                if (c is IStart s && !c.Removed) Guard(s.Start, c, "Start");
            }
        }
    }

    internal void RunFixedUpdates() => _fixedUpdates.ForEach<FixedUpdateCall>(this, "FixedUpdate");

    internal void RunUpdates() => _updates.ForEach<UpdateCall>(this, "Update");

    internal void RunBeforeDraws()
    {
        if (_beforeDraws.Count > 0) _beforeDraws.ForEach<BeforeDrawCall>(this, "BeforeDraw");
    }

    private struct FixedUpdateCall : IHookCall<IFixedUpdate>
    {
        public readonly void Call(IFixedUpdate hook) => hook.FixedUpdate();
    }

    private struct UpdateCall : IHookCall<IUpdate>
    {
        public readonly void Call(IUpdate hook) => hook.Update();
    }

    private struct BeforeDrawCall : IHookCall<IBeforeDraw>
    {
        public readonly void Call(IBeforeDraw hook) => hook.BeforeDraw();
    }

    /// <summary>Runs the deferred destruction; answers whether anything went.</summary>
    internal bool FlushDestroyed()
    {
        if (_toDestroy.Count == 0) return false;
        // OnDestroyed hooks may ask for more destruction: those objects go in this same pass.
        for (var i = 0; i < _toDestroy.Count; i++)
        {
            var obj = _toDestroy[i];
            if (obj.IsDestroyed) continue;
            DestroyNow(obj);
        }
        _toDestroy.Clear();
        Routines.StopOwnedByDestroyed();
        _updates.Compact();
        _fixedUpdates.Compact();
        _beforeDraws.Compact();
        return true;
    }

    internal void Guard(Action action, Component c, string hook)
    {
        try { action(); }
        catch (Exception e) { Runtime.Log.Exception(LogSource.Engine, e, $"{hook} of {c.GetType().Name} on '{c.GameObject?.Name}'"); }
    }

    private void DestroyNow(SceneObject obj)
    {
        var parent = obj.Transform.Parent;
        if (parent is null) _roots.Remove(obj);
        obj.Transform.DetachRaw();
        Unregister(obj);
    }

    private void Unregister(SceneObject obj)
    {
        ShapeChanged();
        var children = obj.Transform.ChildList;
        for (var i = 0; i < children.Count; i++) Unregister(children[i].GameObject);
        _tags.Remove(obj);
        obj.IsDestroyed = true;
        obj.PendingDestroy = false;
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            c.Removed = true;
            if (c is IUpdate) _updates.Remove(c);
            if (c is IFixedUpdate) _fixedUpdates.Remove(c);
            if (c is IBeforeDraw) _beforeDraws.Remove(c);
            OnComponentRemoved(c);
        }
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is IDestroyed d && c.Awoken) Guard(d.OnDestroyed, c, "OnDestroyed");
        }
        ObjectCount--;
    }

    private void Register(SceneObject obj)
    {
        ShapeChanged();
        RegisterTree(obj);
        if (!IsLive) return;
        // Awake runs once the whole tree is in place, parents before children.
        _awakeBatch.Clear();
        CollectComponents(obj, _awakeBatch);
        AwakeBatch();
    }

    private void RegisterTree(SceneObject obj)
    {
        obj.Scene = this;
        ObjectCount++;
        _tags.Add(obj);
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++) RegisterComponent(components[i]);
        var children = obj.Transform.ChildList;
        for (var i = 0; i < children.Count; i++) RegisterTree(children[i].GameObject);
    }

    private void AwakeBatch()
    {
        // An Awake may copy objects, which fills the batch again: take the batch out first (the lists are reused,
        // so a copy makes no array of its components).
        if (_awakeBatch.Count == 0) return;
        var batch = _awakeBatch;
        _awakeBatch = _spareBatches.Count > 0 ? _spareBatches.Pop() : new List<Component>();
        for (var i = 0; i < batch.Count; i++) Awake(batch[i]);
        batch.Clear();
        _spareBatches.Push(batch);
    }

    private static void CollectComponents(SceneObject obj, List<Component> into)
    {
        into.AddRange(obj.ComponentList);
        var children = obj.Transform.ChildList;
        for (var i = 0; i < children.Count; i++) CollectComponents(children[i].GameObject, into);
    }

    private void RegisterComponent(Component c)
    {
        if (c is IUpdate u) _updates.Add(u, c);
        if (c is IFixedUpdate f) _fixedUpdates.Add(f, c);
        if (c is IBeforeDraw d) _beforeDraws.Add(d, c);
        switch (c)
        {
            case BoxCollider box: Physics.Add(box); break;
            case Rigidbody body: Physics.Add(body); break;
            case Animator animator: Animators.Add(animator); break;
            case Camera camera: MainCamera ??= camera; break;
        }
    }

    private void OnComponentRemoved(Component c)
    {
        switch (c)
        {
            case BoxCollider box: Physics.Remove(box); break;
            case Rigidbody body: Physics.Remove(body); break;
            case Animator animator: Animators.Remove(animator); break;
            case Camera camera when MainCamera == camera: MainCamera = null; break;
        }
    }

    private void Awake(Component c)
    {
        if (c.Awoken || c.Removed) return;
        c.Awoken = true;
        if (c is IAwake a) Guard(a.Awake, c, "Awake");
        // A newcomer is seen by the length of the list; awaking switches nothing on for the others.
        _pendingStarts.Add(c);
    }

    internal void OnComponentAdded(Component c)
    {
        ShapeChanged();
        RegisterComponent(c);
        if (IsLive) Awake(c);
    }

    /// <summary>A component was switched on: components waiting for their start are looked at again. (Switching
    /// off starts nothing, so it leaves them be.)</summary>
    internal void OnEnabled() => _activity++;

    internal void OnActiveChanged(SceneObject obj, bool active)
    {
        // Only an object coming alive can let a waiting component start.
        if (active) _activity++;
        else Routines.StopOwnedByObject(obj);
    }

    internal void OnTagChanged(SceneObject obj, string oldTag) => _tags.TagChanged(obj, oldTag);

    /// <summary>Counts the changes to the scene's shape: objects added, removed or moved under another parent,
    /// switched on or off themselves, components added. What is gathered from a subtree (a body's colliders) is
    /// gathered again only after one.</summary>
    internal int ShapeStamp { get; private set; }

    internal void ShapeChanged() => ShapeStamp++;

    internal void Reparent(SceneObject obj, Transform? from, Transform? to)
    {
        ShapeChanged();
        _tags.Moving(obj);
        if (to is not null && to.GameObject.Scene != this)
            throw new InvalidOperationException("An object can only move under a parent of its own scene.");
        if (from is null && to is not null) _roots.Remove(obj);
        else if (from is not null && to is null) _roots.Add(obj);
    }
}
