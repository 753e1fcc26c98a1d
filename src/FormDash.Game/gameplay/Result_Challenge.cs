namespace FormDash.Game;

/// <summary>One queued challenge result of a run, shown in the in-run result panel.
/// <see cref="GetRewardButton_onClick_id"/> is an offset value (re-keyed after every load); the plain value −1
/// means nothing to report and −5 (as an offset value) marks the end of a run.</summary>
public class Result_Challenge
{
    public float Challenge_result_progress_image_fill;
    public float Challenge_result_progress_background_fill;
    public string Challenge_result_progress_text = "";
    public string Challenge_result_text = "";
    public string Challenge_result_reward_text = "";
    public float GetRewardButton_onClick_id;
    public bool GetRewardButton_interactable;
    public int CanBeSkipped;

    public Result_Challenge()
    {
    }

    public Result_Challenge(float Challenge_result_progress_image_fill_, float Challenge_result_progress_background_fill_,
        string Challenge_result_text_, string Challenge_result_progress_text_, string Challenge_result_reward_text_,
        float GetRewardButton_onClick_id_, bool GetRewardButton_interactable_, int CanBeSkipped_)
    {
        Challenge_result_progress_image_fill = Challenge_result_progress_image_fill_;
        Challenge_result_progress_background_fill = Challenge_result_progress_background_fill_;
        Challenge_result_text = Challenge_result_text_;
        Challenge_result_progress_text = Challenge_result_progress_text_;
        Challenge_result_reward_text = Challenge_result_reward_text_;
        GetRewardButton_onClick_id = GetRewardButton_onClick_id_;
        GetRewardButton_interactable = GetRewardButton_interactable_;
        CanBeSkipped = CanBeSkipped_;
    }
}
