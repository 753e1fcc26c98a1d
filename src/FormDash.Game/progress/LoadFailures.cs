using System.Runtime.CompilerServices;
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The loads of the progress in a row that answered false, per runtime and across the scenes. The first one
/// means a fresh record has just been written: the scene hands over to the menu (or the menu starts again) so that
/// the record is read back. A second one in a row means the storage does not keep the record (a read-only or full
/// disk): the scene goes on with the record in memory instead of reloading for ever. A load that succeeds clears the
/// count.</summary>
public sealed class LoadFailures
{
    private static readonly ConditionalWeakTable<Runtime, LoadFailures> ByRuntime = new();

    /// <summary>The count of <paramref name="runtime"/>.</summary>
    public static LoadFailures Of(Runtime runtime) => ByRuntime.GetValue(runtime, static _ => new LoadFailures());

    /// <summary>Forgets <paramref name="runtime"/>'s count: a new session starts over as a launch would.</summary>
    public static void Forget(Runtime runtime) => ByRuntime.Remove(runtime);

    /// <summary>False loads since the last one that succeeded.</summary>
    public int InARow { get; private set; }

    /// <summary>The record the scenes go on with while the storage keeps nothing: the next scene that finds it so
    /// takes this one up, so what a run earned is still there in the menu and in the next run. Let go by a load that
    /// succeeds.</summary>
    public Data? InMemory { get; private set; }

    /// <summary>The record to go on with: the one kept in memory by an earlier scene, or else <paramref name="loaded"/>
    /// (the default record the failed load made), which is kept from now on.</summary>
    public Data GoOnWith(Data loaded) => InMemory ??= loaded;

    /// <summary>Counts a load: true when the scene should start over to read back the record just written (the
    /// first false load in a row); false when the load succeeded or the storage has already failed to keep a record.</summary>
    public bool StartOver(bool loaded)
    {
        if (loaded)
        {
            InARow = 0;
            InMemory = null;
            return false;
        }
        InARow++;
        return InARow == 1;
    }
}
