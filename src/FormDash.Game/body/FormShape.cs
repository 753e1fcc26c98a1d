using FormDash.Engine;

namespace FormDash.Game;

/// <summary>Says which form a form panel of the control panel shows; the panels move between the left, middle and
/// right slots as the player swaps, this stays with the panel.</summary>
public sealed class FormShape : Component
{
    public Form Form;
}
