using System.Runtime.CompilerServices;
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>What the progress stores of one runtime know across its scenes (every scene has a store of its own):
/// the record whose last save did not reach the disk, which the next scene goes on with instead of reading an older
/// file; a save file that could not be read, which is kept aside before anything is written in its place; and what a
/// load did about a damaged save file, which the menu tells the player once.</summary>
public sealed class SaveState
{
    private static readonly ConditionalWeakTable<Runtime, SaveState> ByRuntime = new();

    /// <summary>The state of <paramref name="runtime"/>.</summary>
    public static SaveState Of(Runtime runtime) => ByRuntime.GetValue(runtime, static _ => new SaveState());

    /// <summary>The record the last save failed to write (a full or read-only disk), or null once a save succeeded.
    /// It holds everything earned since, so the scenes carry it on and saving is tried again at every save point.</summary>
    public Data? Unsaved { get; internal set; }

    /// <summary>Reading the save file failed (the storage broke off): it is neither read nor written over until it
    /// has been kept aside.</summary>
    public bool FileUnread { get; internal set; }

    /// <summary>What the last load did about a damaged save file, until the menu has told the player.</summary>
    public SaveRepair? Repair { get; internal set; }

    /// <summary>Takes the note of a mended save file, once.</summary>
    public SaveRepair? TakeRepair()
    {
        var repair = Repair;
        Repair = null;
        return repair;
    }
}
