using FormDash.Engine;

namespace FormDash.Game;

// Small reads of the progress record and the scene shared by the other parts. Arrays of the record that are
// missing or shorter than a read count as their defaults, so an old or odd save never stops a run.
public partial class MainGameScript
{
    /// <summary>The track count used when the record holds no track-count setting.</summary>
    public const float DefaultTrackCount = 6f;

    /// <summary>The most pieces a run keeps alive, whatever the record says.</summary>
    public const float MaxTrackCount = 64f;

    /// <summary>The fewest pieces a run keeps alive, whatever the record says: the settings slider's minimum.</summary>
    public const float MinTrackCount = 3f;

    /// <summary>Product ids the run reads.</summary>
    public const int StarRescueId = 7, ControlDefrostId = 14;

    private Data D => sl.data;

    /// <summary>The texts of the chosen language, complete (the built-in English fills what its file leaves out),
    /// or the built-in English when none could be chosen.</summary>
    private Language Texts => BuiltInLanguage.Or(language?.choosed_language);

    /// <summary>Numbers on screen: the general format with 7 significant digits.</summary>
    private static string Num(float x) => DisplayText.Number(x);

    /// <summary>The number of live pieces a run keeps (the true value of the first float setting, kept within the
    /// slider's range and at most <see cref="MaxTrackCount"/>; 6 without one).</summary>
    public float TrackCountSetting()
    {
        // A run of the day lays the same pieces ahead for everyone: when a piece is laid decides its pickup row.
        if (Daily is not null) return DefaultTrackCount;
        var floats = D.Settings_floats;
        if (floats is null || floats.Length == 0) return DefaultTrackCount;
        var s = sl.Get(floats[0]);
        return float.IsNaN(s) ? DefaultTrackCount : Math.Clamp(s, MinTrackCount, MaxTrackCount);
    }

    /// <summary>Settings flag <paramref name="k"/>; off when the flags hold no such entry.</summary>
    private bool SettingFlag(int k) => settings_bools is not null && k < settings_bools.Length && settings_bools[k];

    /// <summary>The owned product <paramref name="id"/>, or null when the record has no such entry.</summary>
    private Product? OwnedProduct(int id)
    {
        if (Daily is not null) return null;
        var products = D.Products;
        return products is not null && id < products.Length ? products[id] : null;
    }

    /// <summary>The true owned count of product <paramref name="id"/>; 0 when the record has no such entry.</summary>
    private float OwnedCount(int id) => OwnedProduct(id) is { } p ? sl.Get(p.count) : 0f;

    /// <summary>The storage does not keep the progress (a read-only or full disk): the scene goes on with the record
    /// in memory.</summary>
    public bool IsProgressUnsaved { get; private set; }

    /// <summary>Saves the whole progress; a failed write leaves the run going on with its changes in memory, and the
    /// reason is logged once per scene rather than at every save. A save that succeeds again takes the warning down:
    /// everything earned meanwhile is on the disk.</summary>
    private void SaveProgress()
    {
        try { sl.Save(false); }
        catch (Exception e)
        {
            _saveFailed = true;
            GoOnUnsaved(e.Message);
            return;
        }
        // A warning that loads gave (a storage that keeps nothing it is given) stays: a write it takes proves nothing.
        if (!_saveFailed) return;
        _saveFailed = false;
        IsProgressUnsaved = false;
        No_save_text?.GameObject.SetActive(false);
        Runtime.Log.Write(GameLogSource.Run, "The progress is saved again");
    }

    /// <summary>Loads the progress (at scene start and at a restart). True: the file was read, or the last save did
    /// not reach the disk and the record it held goes on (unsaved, with the warning). False and
    /// <paramref name="goOn"/> false: a fresh record has just been written, so the menu starts over from it. False
    /// and <paramref name="goOn"/> true: the storage has already failed to keep a record in a row of loads, so the
    /// scene goes on with the record in memory rather than being sent back to the menu for ever.</summary>
    private bool LoadProgress(out bool goOn)
    {
        goOn = false;
        if (sl.TakeUnsaved())
        {
            // What is in memory is newer than the file: reading the file would lose it.
            _saveFailed = true;
            GoOnUnsaved("the last save did not reach the disk");
            return true;
        }
        var reason = "the record just written could not be read back";
        bool loaded;
        try { loaded = sl.Load(); }
        catch (Exception e)
        {
            reason = e.Message;
            sl.EnsureRecordInMemory();
            loaded = false;
        }
        var failures = LoadFailures.Of(Runtime);
        goOn = !failures.StartOver(loaded) && !loaded;
        if (goOn)
        {
            sl.data = failures.GoOnWith(sl.data);
            GoOnUnsaved(reason);
        }
        return loaded;
    }

    /// <summary>The warning stands for a save that failed (in this scene, or before it and carried on).</summary>
    private bool _saveFailed;

    private void GoOnUnsaved(string reason)
    {
        if (!IsProgressUnsaved) Runtime.Log.Warning(GameLogSource.Run, $"The progress cannot be saved ({reason}); the run goes on with the progress in memory");
        IsProgressUnsaved = true;
        No_save_text?.GameObject.SetActive(true);
    }

    /// <summary>The counter panel: the parent of the star counter.</summary>
    private SceneObject? CounterPanel => Stars?.Transform.Parent?.GameObject;

    private void Fire(SceneObject? gm, string trigger)
    {
        if (gm is not null) SetAnimatorTrigger(gm, trigger);
    }

    private static void SetChildText(SceneObject? owner, string value)
    {
        var text = owner?.GetComponentInChildren<Text>();
        if (text is not null) text.Value = value;
    }

    /// <summary>The star and coin counters show the true totals.</summary>
    private void ShowTotals()
    {
        SetChildText(Stars, Num(sl.Get(D.Stars)));
        SetChildText(Coins, Num(sl.Get(D.Coins)));
    }

    /// <summary>The record text: the true record when above 0, else empty.</summary>
    private void ShowRecord()
    {
        var record = sl.Get(D.Record);
        Record_text.Value = record > 0 ? Num(record) : "";
    }

    private void ShowMultiplier() => Multiplication_text.Value = Fill("X{0}", Num(sl.Get(Multiplication)));

    /// <summary>Composite formatting of a text with placeholders, in the form every number on screen takes; a text
    /// whose placeholders do not match its arguments is shown as it stands.</summary>
    private static string Fill(string format, params object[] args) => DisplayText.Fill(format, args);
}
