using FormDash.Engine;

namespace FormDash.Game;

// The places where the booster, task-tracking, result-queue and achievement steps join the run. Each member is
// declared and called where the run needs it; its body is filled in by the step that owns it.
public partial class MainGameScript
{
    /// <summary>Rebuilds the booster buttons from the owned boosters and the run state.</summary>
    public void UpdateButtons()
    {
        // The boosters step shows and hides the booster buttons here ("IsShowing" on each of Buttons).
    }
}
