using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game;

// The scene start, the set-up of a run, the start control, the physics step, the frame counter, the view
// refresh, the settings flags and the way back to the menu.
public partial class MainGameScript
{
    /// <summary>The scene start sequence.</summary>
    public void Start()
    {
        nextUpdate = Time.TimeSinceStart;
        IsDataLoaded = LoadProgress(out var goOn);
        if (goOn) IsDataLoaded = true;   // the storage keeps nothing: the run plays on the record in memory
        rb = GetComponent<Rigidbody>() ?? rb;

        Fire(CounterPanel, "Hide");
        IsContinueButtonShowing = false;
        Fire(Resume_button, "Just hide");
        foreach (var button in Buttons) SetAnimatorBool(button, "IsShowing", false);
        Fire(Down_panel, "Hide");

        if (!IsDataLoaded)
        {
            Runtime.Scenes.LoadScene(0);
            return;
        }

        TakeDaily();
        LoadLanguage();
        LoadSettings();
        Initialize(1);

        ShowReadyView();

        IsStarted = true;
        UpdateGame();
        Fire(Front_panel, "Hide");
    }

    /// <summary>The view of a run that is ready to start: totals, points, record, and the counter and start panels.</summary>
    private void ShowReadyView()
    {
        ShowTotals();
        Points_text.Value = Num(sl.Get(Points_count));
        ShowRecord();

        Fire(Points_text.GameObject, "Refresh");
        Fire(CounterPanel, "Open");
        Fire(Start_info_panel, "Start");
    }

    /// <summary>Sets up a run: the form panels back to 0, 1, 2, the run numbers reset, the first piece and the
    /// pieces the track-count setting asks for, the pool of templates. <paramref name="type"/> 1 at scene start,
    /// 0 at a restart (which also refreshes the view).</summary>
    public void Initialize(int type)
    {
        IsStarted = false;

        ForgetChoices();
        StopCountIn();
        HideReadyToGoOn();
        PutPanelsBack();

        sl.Set(ref CurrentStarsCount, 0);
        sl.Set(ref Multiplication, 1);
        ShowMultiplier();

        var defrosts = OwnedCount(ControlDefrostId);
        ShowDefrosts(defrosts);

        sl.Set(ref Points_count, 0);
        sl.Set(ref Left_value, 0);
        sl.Set(ref Right_value, 2);
        sl.Set(ref Current_form, 1);

        foreach (var piece in Tracks) Destroy(piece);
        Tracks.Clear();
        Crystals.Clear();
        ProductsUsed = 0;
        StartDailyTrack();

        Speed = 3;
        Control_freezer_timer = 0;
        Control_freezer_timer_text.Value = "";
        Control_freezer_timer_image.FillAmount = 0;
        Control_freezer_touched = false;

        var bodyAnimator = GetComponent<Animator>();
        if (bodyAnimator is not null) bodyAnimator.Speed = 1;

        AddFirstTrack();
        FillPool();

        var s = TrackCountSetting();
        for (var i = 0; i < s - 1; i++) AddTrack();

        sl.Set(ref Continued, 0);
        IsLose = false;
        ClearOneRunCounts();
        ResetRunFigures();

        if (type == 0) UpdateGame();

        if (WaiterForAd is not null)
        {
            StopRoutine(WaiterForAd);
            WaiterForAd = null;
        }

        IsContinueButtonShowing = false;
        IsInitialized = true;
    }

    /// <summary>A run counts its one-run challenges from 0. Their counts are set back by the end-of-run check, but
    /// a run left by the back button or by closing the app has none, and the count a pickup saved on the way would
    /// otherwise carry into this run.</summary>
    private void ClearOneRunCounts()
    {
        var set = D.Challenges;
        if (set is null) return;
        var cleared = false;
        foreach (var c in set)
        {
            if (c is null || sl.Get(c.state) != 1 || !ChallengeProgress.IsOneRun(sl.Get(c.type)) || sl.Get(c.progress) == 0) continue;
            sl.Set(ref c.progress, 0);
            cleared = true;
        }
        if (cleared) SaveProgress();
    }

    /// <summary>Swaps without animation, chosen by the form values now held, until the panels show 0, 1, 2.
    /// At scene start the values are still plain zeros (true values below 0) and nothing is swapped.</summary>
    private void PutPanelsBack()
    {
        var right = sl.Get(Right_value);
        var current = sl.Get(Current_form);
        if (right == 1)
        {
            if (current == 0) LeftChooseStage1Complete(true);
            RightChooseStage1Complete(true);
        }
        else if (right == 2)
        {
            if (current == 0) LeftChooseStage1Complete(true);
        }
        else if (right == 0)
        {
            var c = current;
            RightChooseStage1Complete(true);
            LeftChooseStage1Complete(true);
            if (c == 1) RightChooseStage1Complete(true);
        }
    }

    /// <summary>The pool: the base set, then for each owned track set (type 2, count above 0) the set its effect
    /// names, once per such product. A product naming no set adds nothing.</summary>
    private void FillPool()
    {
        if (FillDailyPool()) return;
        TracksToInstantiation.Clear();
        if (AllTracks.Length > 0) TracksToInstantiation.AddRange(AllTracks[0].Objects);
        var products = D.Products;
        if (products is null) return;
        foreach (var product in products)
        {
            if (product is null || sl.Get(product.type) != 2 || !(sl.Get(product.count) > 0)) continue;
            var e = MathF.Truncate(sl.Get(product.effect));
            if (e >= 0 && e < AllTracks.Length) TracksToInstantiation.AddRange(AllTracks[(int)e].Objects);
        }
    }

    /// <summary>The start control: starts the body and counts the run toward the menu's offer.</summary>
    public void StartMoving()
    {
        if (!IsDataLoaded || !IsStarted || !IsInitialized || Move) return;
        Speed = 3;
        Runtime.Sounds.Play("button");
        Fire(Start_info_panel, "Hide");
        Fire(CounterPanel, "Hide");
        Move = true;
        sl.Set(ref D.Trys_for_offer, sl.Get(D.Trys_for_offer) + 1);
        DailyStarted();
        SaveProgress();
    }

    /// <summary>The physics step: movement and speed ramp, then the freeze countdown.</summary>
    public void FixedUpdate()
    {
        _swapStep = _swapped;
        _swapped = false;
        var d = Time.FixedDeltaTime;
        if (Move)
        {
            // The first-run lesson holds the body in front of its gates until the asked form is worn; the speed
            // ramp counts only the time moved. Without the lesson the pace is exactly 1.
            var pace = Lesson?.Pace(d) ?? 1f;
            Transform.Translate(new Vector3(0, 0, Speed * d * pace));
            Speed += 0.01f * d * pace;
            if (rb is not null) rb.Velocity = Vector3.Zero;
        }
        if (!IsLose)
        {
            if (Control_freezer_timer > 0 && Control_freezer_touched)
            {
                Control_freezer_timer_image.FillAmount = Control_freezer_timer / 3f;
                Control_freezer_timer_text.Value = DisplayText.Seconds(Control_freezer_timer);
                Control_freezer_timer -= d;
            }
            else if (Control_freezer_timer <= 0 && Control_freezer_touched)
            {
                Control_freezer_touched = false;
                Control_freezer_timer = 0;
                Control_freezer_timer_text.Value = "";
                Control_freezer_timer_image.FillAmount = 0;
            }
        }
        else if (rb is not null)
        {
            rb.Velocity = Vector3.Zero;
        }
    }

    /// <summary>Every frame: a form choice kept for after the last swap, a continue's count-in, the frame counter (4
    /// counts a second), then the debug overlay.</summary>
    public void Update()
    {
        PlayKeptChoice();
        StepCountIn(Time.DeltaTime);
        frameCount++;
        if (Time.TimeSinceStart > nextUpdate)
        {
            nextUpdate += 1f / updateRate;
            fps = updateRate * frameCount;
            frameCount = 0;
        }
        RefreshDebugText();
    }

    /// <summary>Shows the worn form alone, drops the oldest piece beyond the track-count setting (one per call)
    /// and rebuilds the booster buttons.</summary>
    public void UpdateGame()
    {
        var c = MathF.Truncate(sl.Get(Current_form));
        for (var i = 0; i < Forms.Length; i++) Forms[i].SetActive(i == c);
        if (TrackCountSetting() < Tracks.Count)
        {
            Destroy(Tracks[0]);
            Tracks.RemoveAt(0);
        }
        UpdateButtons();
    }

    /// <summary>Builds <see cref="settings_bools"/>: flag k is on when the true value of the stored entry k is 1.</summary>
    public void LoadSettings()
    {
        var stored = D.Settings_bools ?? [];
        settings_bools = new bool[stored.Length];
        for (var k = 0; k < stored.Length; k++) settings_bools[k] = sl.Get(stored[k]) == 1;
        SoundSettings.Apply(Runtime, sl);
    }

    /// <summary>Back to the menu: loads it in the background under the cover panel; the end of the cover's "Show"
    /// lets it take over. Refused while a load is pending or a restart is under way.</summary>
    public void Menu()
    {
        if (operation is not null || IsStartRestarting) return;
        Runtime.Sounds.Play("button");
        operation = Runtime.Scenes.LoadSceneAsync(0);
        Runtime.Log.Write(GameLogSource.Run, operation.IsDone ? "True" : "False");
        operation.AllowSceneActivation = false;
        Fire(Front_panel, "Show");
    }
}
