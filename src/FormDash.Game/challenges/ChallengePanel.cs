using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The menu's challenge panel. The player holds three challenges in the slots 0 to 2 of the stored set
/// (<c>Data.Challenges</c>); the waiting ones follow as the pool. <see cref="FirstInitialize"/> brings the stored
/// set up to date with the packaged set once per menu start; the panel's rows show the slots with their progress,
/// a done challenge is claimed for its coins and a challenge can be replaced for 100 coins after a confirmation.
/// Row k always stands for slot k, so its buttons act on the challenge it shows.</summary>
public class ChallengePanel : Component, INotifierTarget
{
    /// <summary>The price of replacing a challenge.</summary>
    public const float ReplacePrice = 100;

    /// <summary>The menu controller: progress store, texts, coin counter and animator operations.</summary>
    public IChallengeMenu MM = null!;

    /// <summary>Asks the replacement question.</summary>
    public Notifier? n;

    /// <summary>The panel; its animator has the triggers "Open" and "Close".</summary>
    public SceneObject? Challenge_panel;

    /// <summary>The progress store, taken from <see cref="MM"/> by <see cref="FirstInitialize"/>.</summary>
    public SaveLoad? sl;

    /// <summary>Row k's challenge text; its length is the number of rows.</summary>
    public Text[] challengestext = [];
    public Text[] Challenges_reward = [];
    public Button[] Challenge_reward_buttons = [];
    public Image[] Challenge_progress_image_filled = [];
    public Image[] Challenge_progress_image_background = [];

    /// <summary>Row k's done mark: only its alpha changes (1 shown, 0 hidden).</summary>
    public Image[] Challenge_state = [];
    public Text[] Challenge_progress_text = [];

    /// <summary>Row k's replace button, off while its row shows no challenge.</summary>
    public Button[] Challenge_skip_buttons = [];

    /// <summary>The panel's notification dot in the menu; animator bool "Show".</summary>
    public SceneObject? Notification;

    /// <summary>The panel's fixed labels, set to the chosen language whenever the rows fill.</summary>
    public MenuChallengeTexts? Labels;

    /// <summary>A pending request to show the dot, consumed by <see cref="CheckNotify"/>.</summary>
    public bool ShowNotify;


    private SaveLoad Store => sl ??= MM.ChallengeStore;

    private Language Texts => BuiltInLanguage.Or(MM?.ChallengeTexts);

    private int Rows => challengestext.Length;

    private Challenge[] Set => Store.data.Challenges ?? [];

    private float True(float offset) => Store.Get(offset);

    // ---- start: the packaged set ----

    /// <summary>Puts the pool's challenges back to waiting, reads the packaged set and brings the stored set up to
    /// date (first start, update in place, pool rebuild, or nothing), then updates the dot. A set that cannot be read leaves the stored set as it is.</summary>
    public void FirstInitialize()
    {
        sl = MM.ChallengeStore;
        if (Notification is not null) MM.SetAnimatorBool(Notification, "Show", false);
        if (PoolToWaiting()) Save();
        var file = ChallengeSetFile.Read(Runtime.Files, Runtime.Log);
        if (file is null)
        {
            CheckNotify();
            return;
        }
        var d = Store.data;
        var entries = file._Challenges.AsSpan(0, ChallengeSetFile.SetSize);
        if (d.Challenges is null || d.Challenges.Length == 0) FirstStart(entries, file.Version);
        else if (True(d.ChallengesVersion) != file.Version && file.ChangeType == 1) UpdateInPlace(entries, file.Version);
        else if (True(d.ChallengesVersion) != file.Version && file.ChangeType == 0) RebuildPool(entries, file.Version);
        else CheckNotify();
    }

    private void FirstStart(ReadOnlySpan<Challenge> entries, int version)
    {
        var d = Store.data;
        Store.Set(ref d.ChallengesVersion, version);
        var list = new List<Challenge>(entries.Length);
        foreach (var e in entries) list.Add(Copy(e));
        var set = new List<Challenge>(entries.Length);
        for (var slot = 0; slot < 3 && list.Count > 0; slot++)
        {
            var r = Runtime.Random.Range(0, list.Count);
            var drawn = list[r];
            list.RemoveAt(r);
            Store.Set(ref drawn.state, 1);
            set.Add(drawn);
        }
        set.AddRange(list);
        d.Challenges = set.ToArray();
        Save();
        ShowNotify = true;
        CheckNotify();
    }

    private void UpdateInPlace(ReadOnlySpan<Challenge> entries, int version)
    {
        var d = Store.data;
        Store.Set(ref d.ChallengesVersion, version);
        var set = d.Challenges;
        var added = new List<Challenge>();
        foreach (var e in entries)
        {
            var at = Array.FindIndex(set, c => c is not null && True(c.id) == e.id);
            if (at < 0)
            {
                added.Add(Copy(e));
                continue;
            }
            var old = set[at];
            set[at] = new Challenge(e.Text, e.id, e.reward, Store, e.type, e.task, True(old.state), e.maxprogress, True(old.progress));
        }
        d.Challenges = [.. set, .. added];
        Save();
        CheckNotify();
    }

    private void RebuildPool(ReadOnlySpan<Challenge> entries, int version)
    {
        var d = Store.data;
        Store.Set(ref d.ChallengesVersion, version);
        var kept = d.Challenges.Take(3).ToList();
        foreach (var e in entries)
            if (!kept.Take(3).Any(c => c is not null && True(c.id) == e.id)) kept.Add(Copy(e));
        d.Challenges = kept.ToArray();
        Save();
        ShowNotify = true;
        CheckNotify();
    }

    /// <summary>Puts every challenge of the pool (the positions after the slots) in state 0; answers whether one
    /// changed. The pool holds only waiting challenges: one in another state (an odd or old save) would count in
    /// runs without being shown, or never be drawn again.</summary>
    private bool PoolToWaiting()
    {
        var set = Set;
        var changed = false;
        for (var i = Rows; i < set.Length; i++)
        {
            if (set[i] is null || True(set[i].state) == 0) continue;
            Store.Set(ref set[i].state, 0);
            changed = true;
        }
        return changed;
    }

    /// <summary>A stored challenge from a file entry: the same numbers, as offset values.</summary>
    private Challenge Copy(Challenge e) =>
        new(e.Text, e.id, e.reward, Store, e.type, e.task, e.state, e.maxprogress, e.progress);

    // ---- the panel ----

    /// <summary>The open button: fills the rows, opens the panel and updates the dot.</summary>
    public void OpenChallengePanel()
    {
        InstantiateObjects(false);
        if (Challenge_panel is not null) MM.SetAnimatorTrigger(Challenge_panel, "Open");
        CheckNotify();
    }

    /// <summary>The close button.</summary>
    public void CloseChallengePanel()
    {
        CheckNotify();
        if (Challenge_panel is not null) MM.SetAnimatorTrigger(Challenge_panel, "Close");
    }

    /// <summary>Puts every waiting challenge back in state 0, replaces, free of charge, the challenges claimed during
    /// a run (and any slot whose state no row can show; with none waiting, its challenge starts again from 0), clears
    /// the counts of one-run challenges left by an unfinished run, marks the challenges whose count has reached the
    /// target as done, and fills the rows. The argument is not read.</summary>
    public void InstantiateObjects(bool fromfirstinit)
    {
        Labels?.Apply(MM?.ChallengeTexts);
        var changed = PoolToWaiting();
        var set = Set;
        for (var i = 0; i < Rows && i < set.Length; i++)
        {
            if (set[i] is not { } c || True(c.state) is 1 or 2 || Replace(i, 0)) continue;
            // Nothing to draw in its place: the slot's challenge starts again, as a claim in the menu does.
            Store.Set(ref c.state, 1);
            Store.Set(ref c.progress, 0);
            changed = true;
        }

        set = Set;
        for (var row = 0; row < Rows; row++)
        {
            var c = row < set.Length ? set[row] : null;
            if (c is not null && True(c.state) == 1)
            {
                if (ChallengeProgress.IsOneRun(True(c.type)) && True(c.progress) > 0)
                {
                    Store.Set(ref c.progress, 0);
                    changed = true;
                }
                if (ChallengeProgress.Met(True(c.type), True(c.progress), True(c.maxprogress)))
                {
                    Store.Set(ref c.state, 2);
                    changed = true;
                }
            }
            FillRow(row, c);
        }
        if (changed) Save();
    }

    /// <summary>Row <paramref name="row"/> shows <paramref name="c"/>, or nothing when the slot holds no challenge
    /// in state 1 or 2.</summary>
    private void FillRow(int row, Challenge? c)
    {
        var state = c is null ? -1 : True(c.state);
        if (c is null || state is not (1 or 2))
        {
            SetRow(row, "", "", 0, 0, 0, "", claim: false, skip: false);
            return;
        }
        var p = True(c.progress);
        var m = True(c.maxprogress);
        var type = True(c.type);
        var reward = ChallengeProgress.Number(True(c.reward));
        if (state == 2)
        {
            var line = m != 0 ? ChallengeProgress.DoneLine(Texts, type, p, m) : Texts.Challenge_challenge_done_text;
            SetRow(row, c.Text, reward, 1, 0, 1, line, claim: true, skip: true);
        }
        else RefreshRow(row, c);
    }

    private void SetRow(int row, string text, string reward, float filled, float empty, float mark, string progress, bool claim, bool skip)
    {
        challengestext[row].Value = text;
        if (row < Challenges_reward.Length) Challenges_reward[row].Value = reward;
        if (row < Challenge_progress_image_filled.Length) Challenge_progress_image_filled[row].FillAmount = filled;
        if (row < Challenge_progress_image_background.Length) Challenge_progress_image_background[row].FillAmount = empty;
        if (row < Challenge_state.Length) Challenge_state[row].Color = Challenge_state[row].Color.WithAlpha(mark);
        if (row < Challenge_progress_text.Length) Challenge_progress_text[row].Value = progress;
        if (row < Challenge_reward_buttons.Length) Challenge_reward_buttons[row].Interactable = claim;
        if (row < Challenge_skip_buttons.Length) Challenge_skip_buttons[row].Interactable = skip;
    }

    // ---- replacing and claiming ----

    /// <summary>Draws a waiting challenge into slot <paramref name="index"/> and charges <paramref name="price"/>
    /// coins. With no waiting challenge (or no such slot) nothing changes and nothing is charged.</summary>
    public void SkipChallenge_(int index, float price) => Replace(index, price);

    private bool Replace(int index, float price)
    {
        var set = Set;
        if (index < 0 || index >= Rows || index >= set.Length) return false;
        var waiting = 0;
        for (var i = Rows; i < set.Length; i++)
            if (set[i] is not null && True(set[i].state) == 0) waiting++;
        if (waiting == 0)
        {
            Runtime.Log.Write(GameLogSource.Challenges, $"Challenges: no waiting challenge to draw into slot {index}");
            return false;
        }
        var r = Runtime.Random.Range(0, waiting);
        var at = Rows;
        for (; at < set.Length; at++)
        {
            if (set[at] is null || True(set[at].state) != 0) continue;
            if (r-- == 0) break;
        }
        var drawn = set[at];
        Store.Set(ref drawn.state, 1);
        Store.Set(ref drawn.progress, 0);
        var old = set[index];
        set[at] = old;
        if (old is not null) Store.Set(ref old.state, 0);

        var d = Store.data;
        Store.Set(ref d.Coins, True(d.Coins) - price);
        ShowCoins();
        set[index] = drawn;
        Save();
        RefreshRow(index, drawn);
        return true;
    }

    /// <summary>The row of a challenge under way (or just drawn), no claim, and always its count: its bar when it
    /// counts across runs; a challenge of one run counts from 0 in every run, so it shows 0 of its target between
    /// runs; one with no count of its own (exact points) shows 0 of 1, the one time it has to happen.</summary>
    private void RefreshRow(int row, Challenge c)
    {
        var p = True(c.progress);
        var m = True(c.maxprogress);
        var type = True(c.type);
        var reward = ChallengeProgress.Number(True(c.reward));
        if (m != 0 && !ChallengeProgress.IsOneRun(type))
        {
            var f = ChallengeProgress.Filled(p, m);
            SetRow(row, c.Text, reward, f, 1 - f, 0, ChallengeProgress.Line(type, p, m), claim: false, skip: true);
        }
        else SetRow(row, c.Text, reward, 0, 1, 0, m != 0 ? ChallengeProgress.Line(type, 0, m) : ChallengeProgress.Line(type, 0, 1), claim: false, skip: true);
    }

    /// <summary>Row <paramref name="index"/>'s replace button: asks whether to replace the challenge for 100 coins;
    /// a player who holds less is told in the question how many coins are missing.</summary>
    public void SkipChallenge(int index)
    {
        if (n is null) return;
        var texts = Texts;
        var question = texts.Challenge_panel_replace_challenge_panel_text;
        var coins = True(Store.data.Coins);
        if (coins < ReplacePrice) question += "\n" + texts.Fill(texts.Coins_short_text, ChallengeProgress.Number(ReplacePrice - coins));
        n.ShowPanelWithCallBack(question, "", "", nameof(Yes), nameof(No), index);
    }

    /// <summary>The confirmation's first button: replaces the challenge for 100 coins when the player has them;
    /// otherwise the coin counter shows that coins are short.</summary>
    public void Yes(int index)
    {
        var d = Store.data;
        if (True(d.Coins) >= ReplacePrice)
        {
            if (Replace(index, ReplacePrice)) Runtime.Sounds.Play("purchase");
            return;
        }
        if (MM.ChallengeCoins?.Transform.Parent?.GameObject is { } counter) MM.SetAnimatorTrigger(counter, "Size");
    }

    /// <summary>The confirmation's second button.</summary>
    public void No(int index) => Runtime.Log.Write(GameLogSource.Challenges, "No");

    /// <summary>Row <paramref name="index"/>'s claim button: pays a done challenge's reward and draws the next one
    /// into its slot (with no waiting challenge the same challenge starts again from 0).</summary>
    public void GetReward(int index)
    {
        var set = Set;
        if (index < 0 || index >= Rows || index >= set.Length || set[index] is null || True(set[index].state) != 2) return;
        var c = set[index];
        var d = Store.data;
        Store.Grant(ref d.Coins, True(c.reward), "the coins");
        if (!Replace(index, 0))
        {
            Store.Set(ref c.state, 1);
            Store.Set(ref c.progress, 0);
            ShowCoins();
            Save();
            RefreshRow(index, c);
        }
        Runtime.Sounds.Play("coin");
        CheckNotify();
    }

    /// <summary>Shows the dot while a challenge is done or claimed during a run, or when asked to.</summary>
    public void CheckNotify()
    {
        var set = Set;
        foreach (var c in set)
            if (c is not null && True(c.state) == 3) ShowNotify = true;
        var shown = 0;
        for (var i = 0; i < set.Length && shown < Rows; i++)
        {
            var c = set[i];
            if (c is null) continue;
            var state = True(c.state);
            if (ChallengeProgress.Met(True(c.type), True(c.progress), True(c.maxprogress)) && state is 1 or 2) ShowNotify = true;
            if (state == 1) shown++;
            if (state == 2)
            {
                shown++;
                ShowNotify = true;
            }
        }
        if (Notification is not null) MM.SetAnimatorBool(Notification, "Show", ShowNotify);
        ShowNotify = false;
    }

    /// <summary>The question panel's calls: the operations that take one whole number, by name.</summary>
    public bool CallByName(string name, int param)
    {
        switch (name)
        {
            case nameof(Yes): Yes(param); return true;
            case nameof(No): No(param); return true;
            case nameof(SkipChallenge): SkipChallenge(param); return true;
            case nameof(GetReward): GetReward(param); return true;
            default: return false;
        }
    }

    private void ShowCoins()
    {
        if (MM.ChallengeCoins is { } coins) coins.Value = ChallengeProgress.Number(True(Store.data.Coins));
    }

    private void Save()
    {
        try { Store.Save(false); }
        catch (Exception e)
        {
            MM.ProgressNotSaved(e.Message);
            return;
        }
        MM.ProgressSaved();
    }
}
