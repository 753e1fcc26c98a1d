using System.Collections;

namespace FormDash.Engine;

/// <summary>Resumable routines of a scene, stepped once per frame after the frame hooks.
/// A routine is an iterator: yield null to wait a frame, a <see cref="WaitForSeconds"/> to wait seconds
/// (other values wait a frame). A routine runs at once up to its first wait when started; it never resumes in the
/// frame in which it waited, so a wait of one frame (or of seconds) always ends in a later frame. A wait of s seconds
/// ends at the first frame by which s seconds of game time have passed.
/// Routines stop when stopped by handle, when their body ends or throws (logged), when their component's object is
/// deactivated, and when it is destroyed.</summary>
public sealed class RoutineRunner
{
    // Rounding of many frame lengths must not cost a whole extra frame.
    private const float WaitTolerance = 1e-4f;
    private readonly List<RoutineHandle> _running = new();
    private readonly Runtime _runtime;

    internal RoutineRunner(Runtime runtime) => _runtime = runtime;

    public int Count => _running.Count;

    internal RoutineHandle Start(Component owner, IEnumerator body)
    {
        var handle = new RoutineHandle(owner, body);
        _running.Add(handle);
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

    /// <summary>Stops the routines whose component's object has been destroyed (one pass for a whole destruction).</summary>
    internal void StopOwnedByDestroyed()
    {
        foreach (var h in _running)
            if (h.Owner.Removed) h.IsRunning = false;
    }

    internal void Step(float deltaTime)
    {
        var frame = _runtime.Time.FrameCount;
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var h = _running[i];
            if (!h.IsRunning || h.WaitedInFrame == frame) continue;
            if (h.WaitLeft > 0)
            {
                h.WaitLeft -= deltaTime;
                if (h.WaitLeft > WaitTolerance) continue;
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
            h.WaitedInFrame = _runtime.Time.FrameCount;
        }
        catch (Exception e)
        {
            h.IsRunning = false;
            _runtime.Log.Exception(LogSource.Engine, e, $"a routine of {h.Owner.GetType().Name} on '{h.Owner.GameObject?.Name}'");
        }
    }
}
