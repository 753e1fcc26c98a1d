namespace FormDash.Desktop;

/// <summary>The gamepad buttons the game uses, by their place (an Xbox-style layout: A below, B right, X left).</summary>
public enum PadButton
{
    DpadLeft,
    DpadRight,
    A,
    B,
    X,
    Start,
}
