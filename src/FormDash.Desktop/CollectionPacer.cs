using System.Runtime.CompilerServices;
using FormDash.Engine;
using FormDash.Headless;

namespace FormDash.Desktop;

/// <summary>Collects garbage where a frame can afford it, so the collector never has to on its own in the middle of
/// a run. A collection costs in proportion to what was allocated since the last one, and the collector's own budget
/// for the young generation is large (tens of megabytes): the game allocates a few hundred bytes a frame, so left to
/// itself the collector would wait minutes and then stall one frame for 10 ms or more. So:
/// <list type="bullet">
/// <item>two frames after a scene became active (still behind its cover) the young generations are collected: the
/// new scene's objects, built over the frames before, are then the only survivors, and the old scene dies where it
/// lies;</item>
/// <item>in any other frame, once <see cref="AllocationPace.Bytes"/> have been allocated since the last collection,
/// the young generations are collected again: one to two milliseconds.</item>
/// </list>
/// <para>After a switch it also watches that the scene left behind is let go. A scene that something still holds (a
/// renderer's reference, a handler never taken off) is carried into the oldest generation instead, a megabyte or
/// more at every switch, until the collector has to go through the whole heap at once in the middle of a frame. A
/// held scene is logged as a fault and counted in the stats (<see cref="RunStats.ScenesLeftHeld"/>).</para></summary>
internal sealed class CollectionPacer
{
    private readonly Runtime _runtime;
    private readonly ILog _log;
    private AllocationPace _pace = new(AllocationPace.Bytes);
    private Scene? _current;
    private WeakReference<Scene>? _left;
    private string _leftName = "";
    private int _countdown;

    public CollectionPacer(Runtime runtime, ILog log)
    {
        _runtime = runtime;
        _log = log;
        _current = runtime.ActiveScene;
    }

    /// <summary>A scene became active at the end of this frame: the collection comes at the end of the update two
    /// frames on, not in this frame, which awakes the new scene, nor in the next, which starts its components.</summary>
    public void Activated(Scene next)
    {
        if (_current is { } left && left != next)
        {
            _left = new WeakReference<Scene>(left);
            _leftName = left.Name;
        }
        _current = next;
        _countdown = 3;
    }

    /// <summary>Called once a frame after the update.</summary>
    public void AfterUpdate()
    {
        if (_countdown > 0)
        {
            if (--_countdown == 0) CollectAfterSwitch();
            return;
        }
        // The two young generations: what lives on from one paced collection to the next (a minute) is the scene
        // itself, while a piece of track or a pickup that happened to be alive at a collection dies in the younger
        // one by the next, instead of being carried into the oldest one to pile up there for the whole run.
        if (_pace.Due(GC.GetTotalAllocatedBytes(), GC.CollectionCount(0))) GC.Collect(1, GCCollectionMode.Forced, blocking: true);
    }

    private void CollectAfterSwitch()
    {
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

/// <summary>When the next paced collection is due: once <see cref="Limit"/> bytes have been allocated since the last
/// collection of the youngest generation, whoever made it (the pacer, a switch or the collector itself).</summary>
internal struct AllocationPace(long limit)
{
    /// <summary>The bytes allocated between two paced collections: about a minute of a run.</summary>
    public const long Bytes = 1 << 20;

    private long _since = -1;
    private int _collections = -1;

    public long Limit { get; } = limit;

    /// <summary>Whether to collect now, given the bytes allocated so far and the youngest generation's collections
    /// so far (both as the runtime counts them).</summary>
    public bool Due(long allocated, int collections)
    {
        if (collections != _collections || _since < 0)
        {
            _collections = collections;
            _since = allocated;
            return false;
        }
        if (allocated - _since < Limit) return false;
        // The collection about to be made counts as the next one.
        _collections = collections + 1;
        _since = allocated;
        return true;
    }
}
