using System.Runtime.CompilerServices;
using FormDash.Engine;
using FormDash.Headless;

namespace FormDash.Desktop;

/// <summary>Collects the young garbage in the frame after a scene became active (still behind its cover), and
/// watches that the scene left behind is let go by then.
/// <para>At that moment the new scene's objects, built over the frames before, are the young generation's only
/// survivors: they are moved to the older generation once, and the old scene dies where it lies, so the collection
/// takes a millisecond or two instead of the first natural collection of the run stalling a frame minutes later. A
/// scene that something still holds (a renderer's reference, a handler never taken off) is carried into the oldest
/// generation instead, a megabyte or more at every switch, until the collector has to go through the whole heap at
/// once in the middle of a frame. So a held scene is logged as a fault and counted in the stats
/// (<see cref="RunStats.ScenesLeftHeld"/>).</para></summary>
internal sealed class SwitchCollection
{
    private readonly Runtime _runtime;
    private readonly ILog _log;
    private Scene? _current;
    private WeakReference<Scene>? _left;
    private string _leftName = "";
    private int _countdown;

    public SwitchCollection(Runtime runtime, ILog log)
    {
        _runtime = runtime;
        _log = log;
        _current = runtime.ActiveScene;
    }

    /// <summary>A scene became active at the end of this frame: the collection comes at the end of the next frame's
    /// update, not in this one, which still has the new scene's start to do.</summary>
    public void Activated(Scene next)
    {
        if (_current is { } left && left != next)
        {
            _left = new WeakReference<Scene>(left);
            _leftName = left.Name;
        }
        _current = next;
        _countdown = 2;
    }

    /// <summary>Called once a frame after the update.</summary>
    public void AfterUpdate()
    {
        if (_countdown == 0 || --_countdown > 0) return;
        // Only a scene still in a young generation can be told apart: one already carried into the oldest by an
        // earlier collection stays there, held or not, until the collector next goes through the whole heap.
        var watched = _left is not null && IsYoung(_left);
        GC.Collect(1, GCCollectionMode.Forced, blocking: true);
        if (!watched) return;
        _runtime.Metrics.Increment(RunStats.ScenesLeftChecked);
        if (IsAlive(_left!))
        {
            _runtime.Metrics.Increment(RunStats.ScenesLeftHeld);
            _log.Warning(HostLogSource.Host, $"The scene '{_leftName}' is still held after the switch to '{_current?.Name}': something keeps a reference to it, and its objects go to the collector's oldest generation.");
        }
        _left = null;
    }

    // Apart, so that no reference to the scene is left where the collector would see it as in use.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool IsYoung(WeakReference<Scene> left) => left.TryGetTarget(out var scene) && GC.GetGeneration(scene) < GC.MaxGeneration;

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool IsAlive(WeakReference<Scene> left) => left.TryGetTarget(out _);
}
