namespace FormDash.Game;

// Task tracking: every event of a run that can advance a challenge runs CheckTasks, which advances the active
// challenges of the stored set, marks the met ones done and queues one result entry for each challenge it touched.
// The result panel's claim button pays a done challenge during the run (GetReward).
public partial class MainGameScript
{
    /// <summary>Event codes of <see cref="CheckTasks"/>.</summary>
    public const int TaskStar = 0, TaskRecord = 1, TaskRunEnd = 2, TaskCrystal = 3, TaskRunEndFirst = -11;

    /// <summary>The challenge number of an entry that reports nothing (a plain value).</summary>
    public const float NothingToReport = -1;

    /// <summary>The true challenge number of the end-of-run marker.</summary>
    public const float EndOfRunMarker = -5;

    /// <summary>A check changed the stored set; the check saves once before it returns.</summary>
    private bool _tasksChanged;

    /// <summary>Advances the active challenges by an event of the run: <paramref name="from"/> is 0 for a star
    /// pickup (<see cref="CurrentStarsCount"/> holds its stars), 1 for a point that raised the record, 3 for a
    /// crystal broken by the booster, −11 and then 2 at the end of the run.</summary>
    public void CheckTasks(int from)
    {
        var showDuringRun = StoredSetting(1) == 0;
        if (showDuringRun)
        {
            IsAdd = 0;
            prewchcount = Results.Count;
        }

        _tasksChanged = false;
        var set = D.Challenges;
        if (set is not null)
            for (var i = 0; i < set.Length; i++)
                if (set[i] is { } challenge && CheckChallenge(challenge, i, from)) IsAdd = 1;
        if (_tasksChanged) SaveProgress();

        if (from == TaskRunEnd && SettingFlag(1))
        {
            for (var i = Results.Count - 1; i >= 0; i--)
                if (IsMarker(Results[i])) Results.RemoveAt(i);
            AddChallengeToQueue(0, 0, "", "", "", sl.ReturnValue(EndOfRunMarker), false, 0);
        }
        if (Results.Count > 0 && SettingFlag(2)) Results = SortingQueue();
        if (IsAdd == 1 && showDuringRun && prewchcount == 0 && !IsResultShowing) ChallengeResultPanelAnimEnd();

        sl.Set(ref CurrentStarsCount, 0);
        UpdateGame();
    }

    /// <summary>Checks one stored challenge against the event; answers whether an entry was queued.</summary>
    private bool CheckChallenge(Challenge c, int position, int from)
    {
        if (sl.Get(c.state) != 1 || sl.Get(c.task) == -1) return false;
        var type = sl.Get(c.type);
        var task = sl.Get(c.task);
        var m = sl.Get(c.maxprogress);
        var stars = sl.Get(CurrentStarsCount);

        if (m <= 0)
        {
            if (type != 2 || sl.Get(Points_count) != task) return false;
            sl.Set(ref c.state, 2);
            _tasksChanged = true;
            return AddChallengeToQueue(1, 0, c.Text, Texts.Challenge_challenge_done_text, RewardText(c),
                sl.ReturnValue(position), true, 1) == 1;
        }

        var skippable = 1;
        // A count already at or past its target (an old save, or a target lowered by a new set) completes now.
        var report = ChallengeProgress.Met(type, sl.Get(c.progress), m);
        if (!report)
        {
            switch (type)
            {
                case 1 when stars >= task:
                    Advance(c, stars, save: true);
                    report = true;
                    break;
                case 3 when from == TaskRecord:
                    Advance(c, 1, save: true);
                    report = true;
                    break;
                case 4 or 5 when from == TaskRunEndFirst:
                    skippable = 2;
                    report = true;
                    break;
                case 4 or 5 when from == TaskRunEnd:
                    sl.Set(ref c.progress, 0);
                    _tasksChanged = true;
                    report = true;
                    break;
                case 4 when stars >= task:
                    Advance(c, stars, save: false);
                    report = true;
                    break;
                case 5 when from == TaskCrystal:
                    Advance(c, 1, save: false);
                    report = true;
                    break;
                case 6 when from == TaskRunEnd && sl.Get(Points_count) >= task && sl.Get(Continued) == 0:
                    Advance(c, 1, save: true);
                    report = true;
                    break;
            }
        }
        if (!report) return false;

        var p = sl.Get(c.progress);
        if (ChallengeProgress.Met(type, p, m))
        {
            sl.Set(ref c.state, 2);
            _tasksChanged = true;
            return AddChallengeToQueue(1, 0, c.Text, ChallengeProgress.DoneLine(Texts, type, p, m), RewardText(c),
                sl.ReturnValue(position), true, skippable) == 1;
        }
        var f = ChallengeProgress.Filled(p, m);
        return AddChallengeToQueue(f, 1 - f, c.Text, ChallengeProgress.Line(type, p, m), RewardText(c),
            sl.ReturnValue(position), false, skippable) == 1;
    }

    private void Advance(Challenge c, float by, bool save)
    {
        sl.Set(ref c.progress, sl.Get(c.progress) + by);
        if (save) _tasksChanged = true;
    }

    private string RewardText(Challenge c) => Num(sl.Get(c.reward));

    /// <summary>The true value of stored setting <paramref name="k"/>; 0 when the record holds no such entry.</summary>
    private float StoredSetting(int k)
    {
        var stored = D.Settings_bools;
        return stored is not null && k < stored.Length ? sl.Get(stored[k]) : 0;
    }

    /// <summary>The result panel's claim button: pays the reward of the done challenge at challenge number
    /// <paramref name="index"/> (an offset value) and marks it claimed, so the menu replaces it free of charge.</summary>
    public void GetReward(float index)
    {
        var i = sl.Get(index);
        var set = D.Challenges;
        if (set is null || !(i >= 0) || i >= set.Length || i != MathF.Floor(i)) return;
        var c = set[(int)i];
        if (c is null || sl.Get(c.state) != 2) return;

        if (GetRewardButton is not null) GetRewardButton.Interactable = false;
        sl.Set(ref c.state, 3);
        var before = sl.Get(D.Coins);
        sl.Grant(ref D.Coins, sl.Get(c.reward), "the coins");
        EarnedCoins(sl.Get(D.Coins) - before);
        Tally?.AddCoins(sl.Get(D.Coins) - before);
        SaveProgress();
        RefreshCounters(Coins);
        Runtime.Sounds.Play("coin");
    }
}
