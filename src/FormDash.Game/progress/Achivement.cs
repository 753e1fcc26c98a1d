namespace FormDash.Game;

/// <summary>The progress of one achievement. <see cref="id"/> is the achievement's identifier at the game
/// service (plain); the numbers are offset values of the record's base.</summary>
public class Achivement
{
    public string id = "";
    public float state;
    public float type;
    public float task;

    /// <summary>A blank: empty id and plain zeros.</summary>
    public Achivement()
    {
    }

    /// <summary>An achievement's progress from true values.</summary>
    public Achivement(string id_, float state_, float type_, float task_, SaveLoad sl)
    {
        this.id = id_;
        sl.Set(ref state, state_);
        sl.Set(ref type, type_);
        sl.Set(ref task, task_);
    }
}
