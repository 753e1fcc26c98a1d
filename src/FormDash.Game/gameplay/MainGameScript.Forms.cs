using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game;

// Form switching: a choice plays the first stage on the control panel; its end swaps the middle panel with the
// chosen side panel, the matching form values and the worn form, then plays the second stage.
public partial class MainGameScript
{
    /// <summary>The left control: plays the first stage of a left choice unless the run is lost or frozen.</summary>
    public void LeftChooseStage1Start()
    {
        if (!ControlsFree()) return;
        Runtime.Sounds.Play("swap");
        Fire(Control_panel, "Left choose stage 1");
    }

    /// <summary>The right control: plays the first stage of a right choice unless the run is lost or frozen.</summary>
    public void RightChooseStage1Start()
    {
        if (!ControlsFree()) return;
        Runtime.Sounds.Play("swap");
        Fire(Control_panel, "Right choose stage 1");
    }

    private bool ControlsFree() => !IsLose && Control_freezer_timer <= 0 && !Control_freezer_touched;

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
