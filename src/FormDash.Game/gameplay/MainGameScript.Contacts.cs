using FormDash.Engine;

namespace FormDash.Game;

// Contacts of the body: gates and pickups by trigger, obstacles and crystals by collision; the pickup effects.
public partial class MainGameScript
{
    /// <summary>Seconds a control freezer freezes the form controls.</summary>
    public const float FreezeSeconds = 3f;

    /// <summary>The body entered a trigger: a gate or a pickup, told apart by tags (ignored while lost).</summary>
    public void OnTriggerEnter(BoxCollider other)
    {
        if (IsLose) return;
        var hit = other.GameObject;
        var parent = hit.Transform.Parent?.GameObject;

        if (parent is not null && parent.CompareTag("Complete") && parent.GetComponent<Complete>() is { IsBreaked: false } gate)
        {
            GatePassed(gate);
        }
        else if (hit.CompareTag("Star"))
        {
            PickedUpAt(hit);
            Destroy(hit);
            Star_touch(1);
        }
        else if (hit.CompareTag("Big star"))
        {
            PickedUpAt(hit);
            Destroy(hit);
            Star_touch(2);
        }
        else if (parent is not null && parent.CompareTag("Surprise chest"))
        {
            PickedUpAt(parent);
            Destroy(parent);
            Surprise_chest_touch();
        }
        else if (parent is not null && parent.CompareTag("Coin") && parent.GetComponent<Coin>() is { } coin)
        {
            PickedUpAt(parent);
            Destroy(parent);
            // A coin that has not started yet still holds its true value.
            Coin_touch(coin.IsUpdated ? coin.value : sl.ReturnValue(coin.value));
        }
        else if (parent is not null && parent.CompareTag("Control freezer"))
        {
            Destroy(parent);
            Control_freezer_touch();
        }
    }

    /// <summary>A gate passed: it breaks, the next piece is laid, a point is scored and the record kept.</summary>
    private void GatePassed(Complete gate)
    {
        gate.Break();
        GateBurst(gate);
        AddTrack();
        UpdateGame();
        sl.Set(ref Points_count, sl.Get(Points_count) + 1);
        DailyGate(sl.Get(Points_count));
        Runtime.Metrics.Increment("gatesPassed");
        NoteRecordBeforeRun();
        CueGate();

        if (Points_count > D.Record && sl.Get(Continued) == 0)
        {
            CelebrateRecord(sl.Get(Points_count));
            SetNewBest();
            D.Record = Points_count;
            SaveProgress();
            Points_text.Value = Num(sl.Get(Points_count));
            ShowRecord();
            Fire(Points_text.GameObject, "New record");
            CheckTasks(1);
            CheckAchives();
        }
        else
        {
            Points_text.Value = Num(sl.Get(Points_count));
            Fire(Points_text.GameObject, "Getting point");
        }
    }

    /// <summary>The counters show the totals and the pickup's counter panel shows (or goes on showing).</summary>
    private void RefreshCounters(SceneObject counter)
    {
        ShowTotals();
        Fire(counter.Transform.Parent?.GameObject, IsShowingInfo1 || IsShowingInfo2 ? "Continue" : "Show");
    }

    /// <summary>A star (type 1) or a big star (type 2, five stars), times the pickup multiplier.</summary>
    public void Star_touch(int type)
    {
        var m = sl.Get(Multiplication);
        var given = type == 1 ? m : type == 2 ? 5 * m : 0;
        if (type is 1 or 2) Runtime.Sounds.Play(type == 1 ? "star" : "bigstar");
        if (type == 1 || type == 2)
        {
            sl.Set(ref D.Stars, sl.Get(D.Stars) + given);
            EarnedStars(given);
        }
        SaveProgress();
        RefreshCounters(Stars);
        if (type == 1 || type == 2)
        {
            PickupFeedback(type == 1 ? Palette.Star : Palette.BigStar);
            Tally?.AddStars(given);
            sl.Set(ref CurrentStarsCount, given);
            sl.Set(ref Multiplication, 1);
            ShowMultiplier();
        }
        CheckTasks(0);
        CheckAchives();
    }

    /// <summary>A coin of <paramref name="value"/> (an offset value), times the pickup multiplier.</summary>
    public void Coin_touch(float value)
    {
        var m = sl.Get(Multiplication);
        Runtime.Sounds.Play("coin");
        sl.Set(ref D.Coins, sl.Get(D.Coins) + sl.Get(value) * m);
        EarnedCoins(sl.Get(value) * m);
        PickupFeedback(Palette.Coin);
        Tally?.AddCoins(sl.Get(value) * m);
        sl.Set(ref Multiplication, 1);
        SaveProgress();
        ShowMultiplier();
        RefreshCounters(Coins);
    }

    /// <summary>A surprise chest (times the pickup multiplier), opened later in the menu.</summary>
    public void Surprise_chest_touch()
    {
        var m = sl.Get(Multiplication);
        Runtime.Sounds.Play("chest");
        sl.Set(ref D.SurpriseChests, sl.Get(D.SurpriseChests) + m);
        var a = m;
        PickupFeedback(Palette.ChestBand);
        sl.Set(ref Multiplication, 1);
        SaveProgress();
        ShowMultiplier();
        SetChildText(Down_panel, Texts.Fill(Texts.When_touch_surprise_chest_text, Num(sl.Get(D.SurpriseChests)), Num(a)));
        Fire(Down_panel, "Show");
    }

    /// <summary>A control freezer: an owned control defrost is used up, or the form controls freeze for 3 seconds.</summary>
    public void Control_freezer_touch()
    {
        var defrost = OwnedProduct(ControlDefrostId);
        Runtime.Sounds.Play("freezer");
        if (!IsLose && IsDataLoaded && defrost is not null && sl.Get(defrost.count) > 0)
        {
            sl.Set(ref defrost.count, sl.Get(defrost.count) - 1);
            ProductsUsed++;
            SaveProgress();
            ShowDefrosts(sl.Get(defrost.count));
            return;
        }
        Control_freezer_timer_image.FillAmount = 1;
        Control_freezer_timer = FreezeSeconds;
        Control_freezer_timer_text.Value = Num(Control_freezer_timer);
        Control_freezer_touched = true;
    }

    /// <summary>The control defrosts' count in the run's language ("Control defrosts - {0}" in English), or nothing
    /// when none is left.</summary>
    private void ShowDefrosts(float count) =>
        Control_defrosts_text.Value = count > 0 ? Fill(Texts.Control_defrosts_count_text, Num(count)) : "";

    /// <summary>Loses the run.</summary>
    public void Obstacle_touch() => Lose();

    /// <summary>A swap happened since the last physics step.</summary>
    private bool _swapped;

    /// <summary>This physics step is the first after a swap: the contacts it begins are the newly worn form's
    /// overlaps at the moment it appeared.</summary>
    private bool _swapStep;

    /// <summary>A touch begins: an obstacle loses the run; an unbroken crystal joins the crystal list.</summary>
    public void OnCollisionEnter(Collision collision)
    {
        var hit = collision.GameObject;
        var parent = hit.Transform.Parent?.GameObject;
        if (parent is not null && (parent.CompareTag("Obstacle") || hit.CompareTag("Breakable obstacle whole")))
        {
            if (!IsLose) CrashFeedback();
            Lose();
            return;
        }
        if (IsLose) return;
        // A swap empties the crystal list until the body touches a crystal again: the crystal the newly worn form
        // overlaps from its first step is the same touch, not a new one.
        if (parent?.GetComponent<Crystal>() is { IsBreaked: false } && !_swapStep)
        {
            Crystals.Add(parent);
            UpdateButtons();
        }
    }

    /// <summary>A touch ends: a crystal leaves the crystal list.</summary>
    public void OnCollisionExit(Collision collision)
    {
        var parent = collision.GameObject.Transform.Parent?.GameObject;
        if (parent?.GetComponent<Crystal>() is null) return;
        Crystals.Remove(parent);
        UpdateButtons();
    }
}
