using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The control panel at the bottom: three slots (left, middle, right) each holding a form panel that shows
/// its form's silhouette in the form's colour. The middle slot is the worn form; tapping a side slot (or the
/// arrow keys, A and D) chooses that form. Panels move between the slots as forms are swapped. A freeze frosts the
/// three panels over: an icy layer that melts from the top as the freeze runs out, with the seconds left on it.</summary>
internal static class ControlPanelBuilder
{
    public const float PanelY = -780f;

    public static void Build(SceneObject canvas, MainGameScript mgs)
    {
        // At the bottom middle of the screen, whatever its shape.
        var control = Ui.Anchored(Ui.Element(canvas, "Control panel", 0, PanelY, 1040, 280), UiAnchor.Bottom);
        control.AddComponent(new Animator { Controller = GameAnimations.ControlPanel() });
        control.AddComponent(new For_animator { MGS = mgs });

        var left = Slot(control, "Left slot", -GameAnimations.SlotX, worn: false, "←", mgs.LeftChooseStage1Start);
        var middle = Slot(control, "Middle slot", 0, worn: true, "", null);
        var right = Slot(control, "Right slot", GameAnimations.SlotX, worn: false, "→", mgs.RightChooseStage1Start);

        mgs.Control_panel = control;
        mgs.Left_panel = FormPanel(left, Form.Pillar);
        mgs.Middle_panel = FormPanel(middle, Form.Cube);
        mgs.Right_panel = FormPanel(right, Form.Slab);
        Frost(control, mgs);
    }

    /// <summary>The frost over the panels: the freeze's image (its fill is the share of the freeze left) with a
    /// frosted pane over each slot, and the freeze's seconds over the middle one. Drawn over the slots, it takes no
    /// touches: the controls are refused while frozen anyway.</summary>
    private static void Frost(SceneObject control, MainGameScript mgs)
    {
        var frost = Ui.Panel(control, "Frost", 0, 0, 1040, 270, Palette.Ice.WithAlpha(0.22f), radius: 44);
        frost.FillMethod = FillMethod.Vertical;
        frost.FillAmount = 0;
        var panes = new List<Image>();
        foreach (var x in new[] { -GameAnimations.SlotX, 0f, GameAnimations.SlotX })
        {
            var pane = Ui.Panel(frost.GameObject, "Pane", x, 0, 288, 238, Palette.Ice.WithAlpha(0.62f), radius: 36);
            pane.Border = Color.Hex("F2FCFF");
            pane.FillMethod = FillMethod.Vertical;
            panes.Add(pane);
            Ui.Label(pane.GameObject, "Flake", x < 0 ? -96 : 96, 74, 60, 60, "❄", 48, Color.Hex("FFFFFF"), bold: true);
        }
        mgs.Control_freezer_timer_image = frost;
        mgs.Control_freezer_timer_text = Ui.Label(frost.GameObject, "Freeze time", 0, 0, 260, 110, "", 76, Ui.Ink, bold: true);
        frost.GameObject.AddComponent(new CanvasGroup { Alpha = 0, BlocksRaycasts = false });
        frost.GameObject.AddComponent(new FrostLook { Frost = frost, Panes = panes.ToArray() });
    }

    private static SceneObject Slot(SceneObject control, string name, float x, bool worn, string arrow, Action? choose)
    {
        var slot = Ui.Element(control, name, x, 0, 300, 250);
        // The frame is the slot's first child, so the panel that moves in is always drawn over it.
        Ui.Panel(slot, "Frame", 0, 0, 300, 250, worn ? Ui.Gold : Color.Hex("FFFFFF66"), radius: 40);
        if (choose is not null)
        {
            slot.AddComponent(new Button()).OnClick.AddListener(choose);
            Ui.Label(slot, "Arrow", x < 0 ? -118 : 118, 92, 60, 60, arrow, 40, Ui.Ink);
        }
        return slot;
    }

    private static SceneObject FormPanel(SceneObject slot, Form form)
    {
        var panel = Ui.Panel(slot, form + " panel", 0, 0, 272, 222, Palette.FormPanel, radius: 34).GameObject;
        panel.AddComponent(new FormShape { Form = form });
        var size = FormGeometry.Size(form);
        // The silhouette as the camera sees the form from behind: width against height, at one scale for all three.
        const float scale = 150f;
        var w = size.X * scale;
        var h = size.Y * scale;
        Ui.Panel(panel, "Shadow", 0, -86, w + 30, 14, Color.Hex("1E243333"), radius: 7);
        Ui.Panel(panel, "Silhouette", 0, -80 + h / 2, w, h, Palette.OfForm(form), radius: form == Form.Pillar ? w / 2 : 12);
        return panel;
    }
}
