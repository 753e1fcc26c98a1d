using System.Globalization;

namespace FormDash.Game;

// A damaged save file is never simply written over: it is kept aside in the data folder under a dated name (the
// newest few are kept), and the progress comes back from the copy of the save before it that the storage keeps beside
// the file, when that copy holds its seal; otherwise the game starts afresh. Either way the menu tells the player once.
public partial class SaveLoad
{
    /// <summary>How a kept damaged save file's name begins: <c>Data.damaged-2027-01-05-031502.json</c>.</summary>
    public const string DamagedPrefix = "Data.damaged-";

    /// <summary>How many kept damaged save files stay in the folder; older ones are removed.</summary>
    public const int DamagedKept = 5;

    /// <summary>The local time a kept file is named after (a seam for tests).</summary>
    public Func<DateTime> Now { get; set; } = () => DateTime.Now;

    private SaveState? _ownState;

    /// <summary>What a load did about a damaged save file, until the menu has told the player (see
    /// <see cref="SaveState.Repair"/>).</summary>
    public SaveRepair? PendingRepair => State.Repair;

    /// <summary>The state shared by the stores of the scene's runtime, or this store's own outside a scene.</summary>
    private SaveState State => GameObject?.Scene?.Runtime is { } runtime ? SaveState.Of(runtime) : _ownState ??= new SaveState();

    /// <summary>The damaged save file (<paramref name="reason"/> says how; <paramref name="sealFailed"/> when it read
    /// as a save whose seal does not hold) is kept aside (unless there is nothing to
    /// keep, <paramref name="keepAside"/> false for an empty file), then the progress is restored from the copy of the
    /// save before it and written back (true), or, without a good copy, the default record is made and written
    /// (false). A file that cannot be kept aside stops the load (the failure reaches the caller) with nothing written.</summary>
    private bool Mend(string reason, bool keepAside, string? text, bool sealFailed = false)
    {
        var state = State;
        Log.Warning(GameLogSource.Save, $"The save file {FileName} is damaged ({reason})");
        string? kept = null;
        try
        {
            if (keepAside) kept = KeepAside(text);
        }
        catch (Exception)
        {
            // Left where it is, and not written over until it has been kept aside.
            state.FileUnread = true;
            throw;
        }
        if (ReadPreviousCopy() is { } previous)
        {
            loadeddata = previous;
            CopyFromFile();
            state.Repair = new SaveRepair(Restored: true, kept);
            Log.Warning(GameLogSource.Save, "The progress is restored from the copy of the save before it");
            Save(false);
            Log.Write(GameLogSource.Save, "Load");
            return true;
        }
        state.Repair = new SaveRepair(Restored: false, kept);
        Log.Warning(GameLogSource.Save, "No good copy of the save before it: the progress starts afresh");
        if (!sealFailed) return WriteDefault();
        // After a file that failed its seal, a failed write is tried once more with a record of another base.
        try { return WriteDefault(); }
        catch (Exception) { return WriteDefault(); }
    }

    /// <summary>The copy of the save before the last one, when the storage keeps one and it reads as a sealed save.</summary>
    private DataLoaded? ReadPreviousCopy()
    {
        string? text;
        try { text = Storage.ReadPrevious(FileName, MaxFileBytes); }
        catch (Exception) { return null; }
        return !string.IsNullOrEmpty(text) && TryRead(text, out var read, out _) ? read : null;
    }

    /// <summary>Gives the save file a dated name of its own, so nothing written afterwards touches it (a storage that
    /// cannot rename its files gets a copy of <paramref name="text"/>, the file's content when it was read), and
    /// removes the oldest kept files beyond <see cref="DamagedKept"/>. Answers the name.</summary>
    private string KeepAside(string? text)
    {
        var stamp = Now().ToString("yyyy-MM-dd-HHmmss", CultureInfo.InvariantCulture);
        var taken = new HashSet<string>(Storage.Names(DamagedPrefix), StringComparer.Ordinal);
        var name = DamagedPrefix + stamp + ".json";
        for (var n = 2; taken.Contains(name); n++) name = $"{DamagedPrefix}{stamp}-{n}.json";
        try { Storage.Rename(FileName, name); }
        catch (NotSupportedException) when (text is not null)
        {
            Storage.Replace(name, System.Text.Encoding.UTF8.GetBytes(text));
        }
        Log.Warning(GameLogSource.Save, $"The damaged save file is kept as {name}");
        taken.Add(name);
        // The oldest go first: by the date and time in the name, then by the number after it.
        foreach (var old in taken.OrderBy(DamagedOrder).SkipLast(DamagedKept))
        {
            try { Storage.Delete(old); }
            catch (Exception e) { Log.Warning(GameLogSource.Save, $"The old damaged save file {old} could not be removed ({e.Message})"); }
        }
        return name;
    }

    /// <summary>The order of kept damaged files: the date and time their name gives, then the number that tells two of
    /// the same second apart (none for the first).</summary>
    private static (string Stamp, int Number) DamagedOrder(string name)
    {
        var rest = name[DamagedPrefix.Length..];
        if (rest.EndsWith(".json", StringComparison.Ordinal)) rest = rest[..^".json".Length];
        const int stampLength = 17; // yyyy-MM-dd-HHmmss
        if (rest.Length <= stampLength) return (rest, 1);
        return (rest[..stampLength], int.TryParse(rest.AsSpan(stampLength + 1), out var n) ? n : 1);
    }

    /// <summary>Before the first write after a load that could not read the file: the file, when there is one, is kept
    /// aside as a damaged one (the player is told that the game started afresh). A failure reaches the save.</summary>
    private void KeepUnreadAside()
    {
        var state = State;
        string? kept;
        try
        {
            kept = Storage.Exists(FileName) ? KeepAside(text: null) : null;
        }
        catch (FileNotFoundException)
        {
            kept = null;
        }
        state.FileUnread = false;
        if (kept is not null) state.Repair = new SaveRepair(Restored: false, kept);
    }

    /// <summary>When the last save of this runtime failed, takes up the record it held (everything earned since the
    /// last save that reached the disk) in place of reading the older file, and answers true; the caller goes on as
    /// after a load, with the progress unsaved. False when the last save succeeded (or none failed): load.</summary>
    public bool TakeUnsaved()
    {
        if (State.Unsaved is not { } record) return false;
        data = record;
        loadeddata = new DataLoaded();
        ToSave = Path.Combine(Storage.Folder, FileName);
        return true;
    }
}
