using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game;

// Form switching: a choice plays the first stage on the control panel, whose event (at the stage's very start, so in
// the frame of the press) swaps the middle panel with the chosen side panel, the matching form values and the worn
// form, then plays the second stage, which carries the panels' movement. A choice made while an earlier one has not
// swapped yet is kept and played once that swap is made, so every press of a quick series is a swap.
public partial class MainGameScript
{
    /// <summary>The most choices kept while one is on its way to its swap; presses beyond them are let go.</summary>
    public const int MaxKeptChoices = 4;

    private const string LeftStage1 = "Left choose stage 1", RightStage1 = "Right choose stage 1";

    /// <summary>Choices made while an earlier one was on its way, oldest first (true: left).</summary>
    private readonly Queue<bool> _keptChoices = new();

    private Animator? _controlAnimator;

    /// <summary>The left control: plays the first stage of a left choice unless the run is lost or frozen.</summary>
    public void LeftChooseStage1Start() => Choose(left: true);

    /// <summary>The right control: plays the first stage of a right choice unless the run is lost or frozen.</summary>
    public void RightChooseStage1Start() => Choose(left: false);

    private bool ControlsFree() => !IsLose && Control_freezer_timer <= 0 && !Control_freezer_touched;

    private void Choose(bool left)
    {
        if (!ControlsFree()) return;
        Runtime.Sounds.Play("swap");
        if (ChoiceOnItsWay || _keptChoices.Count > 0)
        {
            if (_keptChoices.Count < MaxKeptChoices) _keptChoices.Enqueue(left);
            return;
        }
        Fire(Control_panel, left ? LeftStage1 : RightStage1);
    }

    /// <summary>A choice's first stage waits in the control panel's animator: its swap is made in the animator's
    /// next update, which takes the trigger (the stage's event stands at its start).</summary>
    private bool ChoiceOnItsWay
    {
        get
        {
            var animator = _controlAnimator ??= Control_panel?.GetComponent<Animator>();
            return animator is not null && (animator.IsTriggerSet(LeftStage1) || animator.IsTriggerSet(RightStage1));
        }
    }

    /// <summary>Every frame, before the animators: once the choice on its way has swapped, the one kept next goes on
    /// its way; a freeze or a loss since it was made lets every kept choice go.</summary>
    private void PlayKeptChoice()
    {
        if (_keptChoices.Count == 0 || ChoiceOnItsWay) return;
        if (!ControlsFree())
        {
            _keptChoices.Clear();
            return;
        }
        Fire(Control_panel, _keptChoices.Dequeue() ? LeftStage1 : RightStage1);
    }

    /// <summary>A new run forgets the choices of the last one: kept ones, and one whose first stage is still to play.</summary>
    private void ForgetChoices()
    {
        _keptChoices.Clear();
        var animator = _controlAnimator ??= Control_panel?.GetComponent<Animator>();
        animator?.ResetTrigger(LeftStage1);
        animator?.ResetTrigger(RightStage1);
    }

    /// <summary>Swaps the left and middle panels and their form values; with <paramref name="NoAnim"/> false
    /// the second stage of the choice follows.</summary>
    public void LeftChooseStage1Complete(bool NoAnim)
    {
        if (IsTransformation) return;
        IsTransformation = true;
        Crystals.Clear();
        _swapped = true;
        SwapPanels(ref Left_panel);
        (Left_value, Current_form) = (Current_form, Left_value);
        UpdateGame();
        IsTransformation = false;
        if (!NoAnim) Fire(Control_panel, "Left choose stage 2");
    }

    /// <summary>Swaps the right and middle panels and their form values; with <paramref name="NoAnim"/> false
    /// the second stage of the choice follows.</summary>
    public void RightChooseStage1Complete(bool NoAnim)
    {
        if (IsTransformation) return;
        IsTransformation = true;
        Crystals.Clear();
        _swapped = true;
        SwapPanels(ref Right_panel);
        (Right_value, Current_form) = (Current_form, Right_value);
        UpdateGame();
        IsTransformation = false;
        if (!NoAnim) Fire(Control_panel, "Right choose stage 2");
    }

    /// <summary>Exchanges the places (parent and local x, y; z 0) of a side panel and the middle panel, then the
    /// objects the two fields name; both end at scale 1.</summary>
    private void SwapPanels(ref SceneObject side)
    {
        var a = side.Transform.LocalPosition;
        var b = Middle_panel.Transform.LocalPosition;
        var p = side.Transform.Parent;
        side.Transform.SetParent(Middle_panel.Transform.Parent);
        Middle_panel.Transform.SetParent(p);
        side.Transform.LocalPosition = new Vector3(b.X, b.Y, 0);
        Middle_panel.Transform.LocalPosition = new Vector3(a.X, a.Y, 0);
        (side, Middle_panel) = (Middle_panel, side);
        side.Transform.LocalScale = Vector3.One;
        Middle_panel.Transform.LocalScale = Vector3.One;
    }
}
