namespace FormDash.Game;

/// <summary>One challenge of the stored set. <see cref="Text"/> is plain; every number is an offset value of
/// the record's base.</summary>
public class Challenge
{
    public string Text = "";
    public float id;
    public float state;
    public float reward;
    public float type;
    public float task;
    public float maxprogress;
    public float progress;

    /// <summary>A blank: empty text and plain zeros.</summary>
    public Challenge()
    {
    }

    /// <summary>A fresh challenge from true values; state, maximum progress and progress start at true value 0.</summary>
    public Challenge(string Text_, float id_, float reward_, float type_, float task_, SaveLoad sl)
    {
        this.Text = Text_;
        sl.Set(ref id, id_);
        sl.Set(ref reward, reward_);
        sl.Set(ref type, type_);
        sl.Set(ref task, task_);
        sl.Set(ref state, 0);
        sl.Set(ref maxprogress, 0);
        sl.Set(ref progress, 0);
    }

    /// <summary>A challenge with every number given as a true value.</summary>
    public Challenge(string Text_, float id_, float reward_, SaveLoad sl, float type_, float task_, float state_, float maxprogress_, float progress_)
    {
        this.Text = Text_;
        sl.Set(ref id, id_);
        sl.Set(ref reward, reward_);
        sl.Set(ref type, type_);
        sl.Set(ref task, task_);
        sl.Set(ref state, state_);
        sl.Set(ref maxprogress, maxprogress_);
        sl.Set(ref progress, progress_);
    }
}
