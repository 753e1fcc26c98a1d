using System.Collections;

namespace FormDash.Engine;

/// <summary>Resumable routines of a scene, stepped once per frame after the frame hooks.
/// A routine is an iterator: yield null to wait a frame, a <see cref="WaitForSeconds"/> to wait seconds
/// (other values wait a frame).</summary>
public sealed class RoutineRunner
{
    private readonly List<RoutineHandle> _running = new();
    private readonly Runtime _runtime;

    internal RoutineRunner(Runtime runtime) => _runtime = runtime;

    public int Count => _running.Count;

    internal RoutineHandle Start(Component owner, IEnumerator body)
    {
        var handle = new RoutineHandle(owner, body);
        _running.Add(handle);
        // Like a call, a routine runs at once up to its first wait.
        Advance(handle);
        return handle;
    }

    internal void Stop(RoutineHandle handle) => handle.IsRunning = false;

    internal void StopAll()
    {
        foreach (var h in _running) h.IsRunning = false;
        _running.Clear();
    }

    internal void StopOwnedBy(Component owner)
    {
        foreach (var h in _running)
            if (h.Owner == owner) h.IsRunning = false;
    }

    internal void StopOwnedByObject(SceneObject obj)
    {
        foreach (var h in _running)
            if (h.Owner.GameObject is { } o && (o == obj || o.Transform.IsChildOf(obj.Transform))) h.IsRunning = false;
    }

    internal void Step(float deltaTime)
    {
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var h = _running[i];
            if (!h.IsRunning) continue;
            if (h.WaitLeft > 0)
            {
                h.WaitLeft -= deltaTime;
                if (h.WaitLeft > 0) continue;
            }
            Advance(h);
        }
        _running.RemoveAll(static h => !h.IsRunning);
    }

    private void Advance(RoutineHandle h)
    {
        try
        {
            if (!h.Body.MoveNext())
            {
                h.IsRunning = false;
                return;
            }
            h.WaitLeft = h.Body.Current is WaitForSeconds w ? w.Seconds : 0;
        }
        catch (Exception e)
        {
            h.IsRunning = false;
            _runtime.Log.Exception(e, $"a routine of {h.Owner.GetType().Name}");
        }
    }
}
