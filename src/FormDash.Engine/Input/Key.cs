namespace FormDash.Engine;

/// <summary>The keys a scene can bind.</summary>
public enum Key
{
    Left,
    Right,
    Up,
    Down,
    A,
    D,
    W,
    S,
    R,
    M,
    Space,
    Enter,
    Escape,
    Backspace,
    F1,
    F2,
    F3,
    Digit1,
    Digit2,
    Digit3,
    Digit4,
    Digit5,
    Digit6,
    Digit7,

    /// <summary>Pause (the P key, a gamepad's Start).</summary>
    P,
}
