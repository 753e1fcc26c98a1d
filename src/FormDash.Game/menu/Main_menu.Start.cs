using System.Diagnostics;
using FormDash.Engine;

namespace FormDash.Game;

// The menu start sequence with its sign-in, and the guard against reloading the menu for ever when the
// progress cannot be written or read back.
public partial class Main_menu
{
    /// <summary>The record could not be written or read back; the menu runs on the record in memory.</summary>
    public bool IsProgressUnsaved { get; private set; }

    /// <summary>How long the last start sequence took, in milliseconds (the front panel's "Hide" fires at its end).</summary>
    public double StartSequenceMs { get; private set; }

    public void Start() => StartSequence();

    /// <summary>Prepares the menu behind the front panel and lifts the panel at the end.</summary>
    private void StartSequence()
    {
        var started = Stopwatch.GetTimestamp();

        // 1. Controls off while the menu is prepared.
        foreach (var button in Buttons) button.Interactable = false;
        foreach (var obj in Controll_objects_other) obj.SetActive(false);
        if (Offer_button is not null) Offer_button.GameObject.SetActive(false);

        // 2. The progress; a fresh record has just been written, so the menu starts over once to read it back.
        IsDataLoaded = LoadProgress(out var reason);
        if (LoadFailures.Of(Runtime).StartOver(IsDataLoaded))
        {
            Runtime.Scenes.LoadScene(MenuScene.Index);
            return;
        }
        if (!IsDataLoaded)
        {
            // The storage does not keep the record: go on with the one in memory rather than reloading for ever.
            Runtime.Log.Warning(GameLogSource.Menu, $"The progress cannot be saved ({reason}); the menu goes on with the progress in memory");
            sl.data = LoadFailures.Of(Runtime).GoOnWith(sl.data);
            IsProgressUnsaved = true;
            IsDataLoaded = true;
        }
        if (No_save_text is not null) No_save_text.GameObject.SetActive(IsProgressUnsaved);
        Runtime.Sounds.PlayMusic("menu");

        LoadSettings();                                       // 3.
        cp?.FirstInitialize();                                // 4.
        Load_language(0);                                     // 5.
        sp?.Load();                                           // 6.
        ShowOfferAtStart();                                   // 7.
        GrowOwnedProducts();                                  // 8., 9.
        SaveProgress();                                       // 10.
        sp?.Assignment();                                     // 11.
        ShowTotals();                                         // 12.
        ShowSurpriseChestButton();                            // 13.
        ShowRecord();                                         // 14.
        ServiceStep(SignIn, "the sign-in at the game service");   // 15.
        if (Debug) ServiceStep(CheckAchivs, "the achievement check"); // 16.

        // 17. Controls on, the game-service buttons only after a sign-in.
        for (var i = 0; i < Buttons.Length; i++)
            if (i != 4 && i != 5) Buttons[i].Interactable = true;
        foreach (var obj in Controll_objects_other) obj.SetActive(true);

        if (Front_panel is not null) SetAnimatorTrigger(Front_panel, "Hide");   // 18.
        ShowSaveNotice();
        DailyAtStart();
        StartSequenceMs = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        Runtime.Metrics.Sample("menuStartMs", StartSequenceMs);

        // The shop's slots are made over the next frames, so its first opening only fills them.
        if (sp is { SlotsMissing: true } && _slotsAhead is not { IsRunning: true }) _slotsAhead = sp.StartRoutine(sp.MakeSlotsAhead());
    }

    private RoutineHandle? _slotsAhead;

    /// <summary>Loads the progress; a failure of the storage itself counts as a false load (the default record is
    /// then in memory), with its reason.</summary>
    private bool LoadProgress(out string reason)
    {
        reason = "the record just written could not be read back";
        if (sl.TakeUnsaved())
        {
            // The last save did not reach the disk: what is in memory is newer than the file, and goes on.
            Runtime.Log.Warning(GameLogSource.Menu, "The progress cannot be saved (the last save did not reach the disk); the menu goes on with the progress in memory");
            IsProgressUnsaved = true;
            _saveFailed = true;
            return true;
        }
        try { return sl.Load(); }
        catch (Exception e)
        {
            reason = e.Message;
            sl.EnsureRecordInMemory();
            return false;
        }
    }

    /// <summary>Saves the whole progress; when the storage refuses, the change stays in memory and the menu says
    /// so (the reason is logged once per menu visit).</summary>
    private void SaveProgress()
    {
        try { sl.Save(false); }
        catch (Exception e)
        {
            ProgressNotSaved(e.Message);
            return;
        }
        ProgressSaved();
    }

    /// <summary>The warning stands for a save that failed (in this menu, or before it and carried on), not for a
    /// storage that keeps nothing it is given, which a write it takes proves nothing about.</summary>
    private bool _saveFailed;

    /// <summary>A save of the menu or of one of its panels reached the disk: everything earned is kept, and the
    /// warning goes.</summary>
    public void ProgressSaved()
    {
        if (!_saveFailed) return;
        _saveFailed = false;
        IsProgressUnsaved = false;
        if (No_save_text is not null) No_save_text.GameObject.SetActive(false);
        Runtime.Log.Write(GameLogSource.Menu, "The progress is saved again");
    }

    /// <summary>A save of the menu or of one of its panels failed: the change stays in memory, the menu says that
    /// progress cannot be saved, and the reason is logged once per menu visit.</summary>
    public void ProgressNotSaved(string reason)
    {
        if (!IsProgressUnsaved) Runtime.Log.Warning(GameLogSource.Menu, $"The progress cannot be saved ({reason})");
        IsProgressUnsaved = true;
        _saveFailed = true;
        if (No_save_text is not null) No_save_text.GameObject.SetActive(true);
    }

    /// <summary>Steps 8 and 9: the owned products grow to one per shop item (new entries with count 0, and the
    /// shop's dot shows news), and every entry takes type, effect and button use from its shop item, keeping its
    /// count (lifted to 0 when it is below). Entries beyond the shop's items stay as they are.</summary>
    private void GrowOwnedProducts()
    {
        if (sp is null) return;
        var items = sp.Items_;
        var d = sl.data;
        var n = items.Length;
        d.Products ??= [];
        if (d.Products.Length < n)
        {
            var old = d.Products.Length;
            Array.Resize(ref d.Products, n);
            for (var id = old; id < n; id++)
                d.Products[id] = new Product(id, sl.Get(items[id].ItemType), 0, sl.Get(items[id].effect), sl.Get(items[id].button_use), sl);
            if (sp.Notifycation is not null) SetAnimatorBool(sp.Notifycation, "Show", true);
        }
        for (var id = 0; id < n; id++)
        {
            // A count below 0 (a damaged or hand-made record) would make the player pay for nothing: it starts at 0.
            var count = d.Products[id] is { } p ? Math.Max(sl.Get(p.count), 0) : 0;
            d.Products[id] = new Product(id, sl.Get(items[id].ItemType), count, sl.Get(items[id].effect), sl.Get(items[id].button_use), sl);
        }
    }

    /// <summary>The totals: true star and coin counts.</summary>
    private void ShowTotals()
    {
        if (Stars is not null) Stars.Value = Num(sl.Get(sl.data.Stars));
        if (Coins is not null) Coins.Value = Num(sl.Get(sl.data.Coins));
    }

    /// <summary>The record, or nothing while it is 0.</summary>
    private void ShowRecord()
    {
        if (Record is null) return;
        var record = sl.Get(sl.data.Record);
        Record.Value = record > 0 ? Num(record) : "";
    }

    /// <summary>Step 15: activates the game service and signs the player in; the leaderboard and achievements
    /// buttons come on only after a sign-in has succeeded. Without a game service they stay off.</summary>
    private void SignIn()
    {
        var service = Runtime.GameService;
        if (service is null) return;
        service.Activate();
        if (service is LocalGameService { ProfileLost: true } local) RestoreProfile(local);
        ShowServiceRow();
        if (service.IsAuthenticated) SignedIn();
        else if (!_signingIn)
        {
            // One sign-in at a time: a start sequence run again meanwhile (the developer's test aid) waits for it.
            _signingIn = true;
            service.Authenticate(SignInResult);
        }
    }

    /// <summary>A step of the game service's at the menu start: whatever fails in it (the service is outside the
    /// game) is logged, and the start goes on to lift the front panel.</summary>
    private void ServiceStep(Action step, string what)
    {
        try { step(); }
        catch (Exception e) { Runtime.Log.Exception(GameLogSource.Service, e, what); }
    }

    /// <summary>The service's profile was lost: it gets back the achievements the record holds as confirmed
    /// (states 1 and 2) and the record, which the record keeps as reported and would never report again.</summary>
    private void RestoreProfile(LocalGameService service)
    {
        var d = sl.data;
        var unlocked = new List<string>();
        foreach (var a in d.Achivements ?? [])
            if (a is not null && !string.IsNullOrEmpty(a.id) && sl.Get(a.state) is 1 or 2) unlocked.Add(a.id);
        var record = sl.Get(d.Record);
        service.RestoreLost(unlocked, float.IsFinite(record) && record > 0 ? (long)MathF.Truncate(record) : 0);
    }

    /// <summary>Numbers on screen: the general format with 7 significant digits, in the one form of every number
    /// shown.</summary>
    private static string Num(float x) => DisplayText.Number(x);

    /// <summary>Composite formatting in the one form of every number shown; a text whose placeholders do not match
    /// its arguments is shown as it stands.</summary>
    private static string Fill(string format, params object[] args) => DisplayText.Fill(format, args);
}
