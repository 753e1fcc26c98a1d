using FormDash.Engine;

namespace FormDash.Game;

// The way back into a run after a continue. The obstacles that stand nearer than a player needs to read them at the
// speed reached fade and let the body through (as the clearing booster's do), and crates that near break; then a
// count-in of 3, 2, 1 runs while the body stands, in which the player may choose a form, and the body moves on at
// the speed it had. After the video continue a panel of its own waits for the player to be ready.
public partial class MainGameScript
{
    /// <summary>Seconds of the run from the end of a continue's count-in to the first obstacle ahead, at least, at the
    /// speed the run has reached.</summary>
    public const float ContinueReadSeconds = 1.5f;

    /// <summary>The number of a continue's count-in, and the line under it (the scene's; optional).</summary>
    public Text? Count_in_text;
    public Text? Count_in_hint;

    /// <summary>The panel of the video continue's ready state: its button resumes (the scene's; optional).</summary>
    public SceneObject? Ready_panel;

    private readonly CountInDisplay _countIn = new();
    private float _countInLeft;
    private readonly List<Breakable_obstacle> _crates = new();

    /// <summary>A continue's count-in runs: the run is no longer lost, the body stands, forms may be chosen.</summary>
    public bool IsCountingIn { get; private set; }

    /// <summary>Seconds left of the count-in.</summary>
    public float CountInLeft => IsCountingIn ? _countInLeft : 0f;

    /// <summary>Clears the way ahead and starts the count-in; the body moves when it ends.</summary>
    private void StartCountIn()
    {
        ClearTheWayAhead();
        IsCountingIn = true;
        _countInLeft = CountInDisplay.Seconds;
        _countIn.Restart();
        ShowCountIn(true);
        StepCountIn(0f);
    }

    /// <summary>Every frame, in game time (a pause holds the count where it is).</summary>
    private void StepCountIn(float dt)
    {
        if (!IsCountingIn) return;
        _countInLeft -= dt;
        if (_countInLeft > 0f)
        {
            if (Count_in_text is not null) _countIn.Show(Count_in_text, _countInLeft, Runtime.Sounds);
            return;
        }
        StopCountIn();
        if (!IsLose) Move = true;
    }

    /// <summary>Ends a count-in without moving the body (a new run, a loss).</summary>
    private void StopCountIn()
    {
        if (!IsCountingIn) return;
        IsCountingIn = false;
        ShowCountIn(false);
    }

    private void ShowCountIn(bool shown)
    {
        Count_in_text?.GameObject.SetActive(shown);
        Count_in_hint?.GameObject.SetActive(shown);
    }

    /// <summary>The body's front: the far face of the worn form's box, or its centre without one.</summary>
    private float BodyFront()
    {
        var c = MathF.Truncate(sl.Get(Current_form));
        var worn = c >= 0 && c < Forms.Length ? Forms[(int)c].GetComponentInChildren<BoxCollider>() : null;
        return worn is null ? Transform.Position.Z : worn.Bounds.Max.Z;
    }

    /// <summary>The distance the run covers in <see cref="ContinueReadSeconds"/> at its speed, from the body's front:
    /// every obstacle that begins nearer (the one struck among them) fades and lets the body through, and every
    /// crate that near breaks. The first obstacle left ahead is then that far or farther.</summary>
    private void ClearTheWayAhead()
    {
        var back = Transform.Position.Z - FormGeometry.DeepestForm;
        var reach = BodyFront() + Speed * ContinueReadSeconds;
        foreach (var piece in Tracks)
        {
            if (piece is null || piece.IsDestroyed) continue;
            CollectObstacles(piece);
            foreach (var obstacle in _obstacles)
            {
                var collider = FirstCollider(obstacle);
                if (collider is not { IsLive: true }) continue;
                var (min, max) = collider.Bounds;
                if (min.Z >= reach || max.Z < back) continue;
                Fire(obstacle, "When inactive");
                collider.Enabled = false;
            }
            _obstacles.Clear();
            piece.GetComponentsInChildren(_crates);
            foreach (var crate in _crates)
            {
                if (crate.IsBreaked || crate.Whole?.GetComponentInChildren<BoxCollider>() is not { IsLive: true } box) continue;
                var (min, max) = box.Bounds;
                if (min.Z < reach && max.Z >= back) crate.BreakAway();
            }
            _crates.Clear();
        }
    }

    /// <summary>The video continue's ready state: the lose panel gives way to the ready panel.</summary>
    private void ShowReadyToGoOn()
    {
        if (Ready_panel is null) return;
        Fire(Lose_panel, "Hide");
        Fire(Ready_panel, "Start");
    }

    private void HideReadyToGoOn() => Fire(Ready_panel, "Hide");
}
