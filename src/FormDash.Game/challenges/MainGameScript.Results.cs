using FormDash.Engine;

namespace FormDash.Game;

// The challenge result queue of a run: entries queued by the task checks are shown one at a time in the result
// panel; the panel's "Show" animation reports its end through the animation-event relay and the next entry follows.
// Settings 0 to 2 shape the queue: collapse repeated results, hold results until the end of the run, and regroup
// the queue so entries of the same challenge follow each other.
public partial class MainGameScript
{
    /// <summary>1 once an entry has been queued since the queue was last reset, else 0.</summary>
    public int IsAdd;

    /// <summary>Queue length at the start of the current task check.</summary>
    public int prewchcount;

    /// <summary>The queued challenge results, head first; kept across restarts of the run.</summary>
    public List<Result_Challenge> Results = new();

    /// <summary>The result panel shows an entry.</summary>
    public bool IsResultShowing;

    // The result panel's controls; the panel is the parent of Challenge_result_text's object.
    public Text? Challenge_result_text;
    public Text? Challenge_result_reward;
    public Text? Challenge_result_progress_text;
    public Button? GetRewardButton;
    public Image? Challenge_result_progress_image;
    public Image? Challenge_result_progress_background;

    /// <summary>Queues a result entry; an entry with the plain challenge number −1 reports nothing and is dropped.
    /// Answers 1 when queued, 0 when dropped.</summary>
    public int AddChallengeToQueue(float Challenge_result_progress_image_fill_, float Challenge_result_progress_background_fill_,
        string Challenge_result_text_, string Challenge_result_progress_text_, string Challenge_result_reward_text_,
        float GetRewardButton_onClick_id_, bool GetRewardButton_interactable_, int CanBeSkipped_)
    {
        if (GetRewardButton_onClick_id_ == NothingToReport) return 0;
        Results.Add(new Result_Challenge(Challenge_result_progress_image_fill_, Challenge_result_progress_background_fill_,
            Challenge_result_text_, Challenge_result_progress_text_, Challenge_result_reward_text_,
            GetRewardButton_onClick_id_, GetRewardButton_interactable_, CanBeSkipped_));
        return 1;
    }

    /// <summary>The queue regrouped: the head first, then each later entry behind the first group of its challenge;
    /// an end-of-run marker starts the last group and the entries after it keep their order.</summary>
    public List<Result_Challenge> SortingQueue()
    {
        var sorted = new List<Result_Challenge>(Results.Count);
        if (Results.Count == 0) return sorted;
        var groups = new List<List<Result_Challenge>> { new() { Results[0] } };
        var i = 1;
        for (; i < Results.Count; i++)
        {
            var entry = Results[i];
            if (IsMarker(entry))
            {
                groups.Add(new List<Result_Challenge> { entry });
                i++;
                break;
            }
            var group = groups.Find(g => g[0].GetRewardButton_onClick_id == entry.GetRewardButton_onClick_id);
            if (group is null) groups.Add(new List<Result_Challenge> { entry });
            else group.Add(entry);
        }
        foreach (var g in groups) sorted.AddRange(g);
        for (; i < Results.Count; i++) sorted.Add(Results[i]);
        return sorted;
    }

    /// <summary>The result panel has finished (or is free): collapses repeated results, then shows the head entry.
    /// An end-of-run marker at the head is removed instead; when it was the last entry the queue starts afresh.</summary>
    public void ChallengeResultPanelAnimEnd()
    {
        IsResultShowing = false;
        if (!(settings_bools is { Length: > 0 } && !settings_bools[0])) Collapse();
        if (Results.Count == 0) return;

        var head = Results[0];
        if (IsMarker(head))
        {
            Results.RemoveAt(0);
            if (Results.Count == 0)
            {
                IsAdd = 0;
                prewchcount = 0;
            }
            return;
        }

        if (Challenge_result_progress_text is not null) Challenge_result_progress_text.Value = head.Challenge_result_progress_text;
        if (Challenge_result_progress_image is not null) Challenge_result_progress_image.FillAmount = head.Challenge_result_progress_image_fill;
        if (Challenge_result_progress_background is not null) Challenge_result_progress_background.FillAmount = head.Challenge_result_progress_background_fill;
        if (Challenge_result_text is not null) Challenge_result_text.Value = head.Challenge_result_text;
        if (Challenge_result_reward is not null) Challenge_result_reward.Value = head.Challenge_result_reward_text;
        if (GetRewardButton is not null)
        {
            GetRewardButton.Interactable = head.GetRewardButton_interactable;
            GetRewardButton.OnClick.RemoveAllListeners();
            // The entry leaves the queue now, so a restart while it shows no longer re-keys its number: the claim
            // keeps the challenge's position and keys it to the base in use when the button is pressed.
            var position = sl.Get(head.GetRewardButton_onClick_id);
            GetRewardButton.OnClick.AddListener(() => GetReward(sl.ReturnValue(position)));
        }

        Results.RemoveAt(0);
        Fire(ResultPanel, "Show");
        IsResultShowing = true;
    }

    /// <summary>Shows the queue's head when nothing was queued before and no entry is showing.</summary>
    public void StartQueue(int prewcount)
    {
        if (prewcount == 0 && !IsResultShowing) ChallengeResultPanelAnimEnd();
    }

    /// <summary>The result panel: the parent of the challenge text's object.</summary>
    private SceneObject? ResultPanel => Challenge_result_text?.Transform.Parent?.GameObject;

    private bool IsMarker(Result_Challenge entry) => sl.Get(entry.GetRewardButton_onClick_id) == EndOfRunMarker;

    /// <summary>Drops head entries that a later entry repeats: an ordinary entry followed by one of the same
    /// challenge, and an end-of-run repeat whose challenge shows the same progress later in the queue.</summary>
    private void Collapse()
    {
        while (Results.Count >= 2)
        {
            var head = Results[0];
            if (head.CanBeSkipped == 1 && Results[1].GetRewardButton_onClick_id == head.GetRewardButton_onClick_id)
            {
                Results.RemoveAt(0);
                continue;
            }
            if (head.CanBeSkipped == 2 && RepeatedLater(head))
            {
                Results.RemoveAt(0);
                continue;
            }
            break;
        }
    }

    private bool RepeatedLater(Result_Challenge head)
    {
        for (var i = 1; i < Results.Count; i++)
        {
            var e = Results[i];
            if (e.GetRewardButton_interactable == head.GetRewardButton_interactable
                && e.Challenge_result_progress_text == head.Challenge_result_progress_text
                && e.GetRewardButton_onClick_id == head.GetRewardButton_onClick_id) return true;
        }
        return false;
    }
}
