using FormDash.Engine;

namespace FormDash.Game;

// The places where the booster, task-tracking, result-queue and achievement steps join the run. Each member is
// declared and called where the run needs it; its body is filled in by the step that owns it.
public partial class MainGameScript
{
    // ---- challenge result queue and its panel (the panel's controls are set by the scene once it has one) ----

    /// <summary>1 once an entry has been queued since the queue was last reset, else 0.</summary>
    public int IsAdd;

    /// <summary>Queue length at the start of the current task check.</summary>
    public int prewchcount;

    /// <summary>The queued challenge results, head first; kept across restarts of the run.</summary>
    public List<Result_Challenge> Results = new();

    /// <summary>The result panel shows an entry.</summary>
    public bool IsResultShowing;

    public Text? Challenge_result_text;
    public Text? Challenge_result_reward;
    public Text? Challenge_result_progress_text;
    public Button? GetRewardButton;
    public Image? Challenge_result_progress_image;
    public Image? Challenge_result_progress_background;

    /// <summary>Rebuilds the booster buttons from the owned boosters and the run state.</summary>
    public void UpdateButtons()
    {
        // The boosters step shows and hides the booster buttons here ("IsShowing" on each of Buttons).
    }

    /// <summary>Advances the active challenges by an event of the run (0 star, 1 record, 2 end of run, −11 end-of-run reset).</summary>
    public void CheckTasks(int from)
    {
        // The task-tracking step counts the event into the active challenges and queues their results here.
        _ = from;
    }

    /// <summary>The result panel has finished: shows the next queued result.</summary>
    public void ChallengeResultPanelAnimEnd()
    {
        // The result-queue step shows the head of Results on the result panel here.
        IsResultShowing = false;
    }
}
