/*
 * Passes each question GamepadBridge asks about a pad straight to raylib and keeps no state, so
 * answers change only as raylib's own do.
 */
using Raylib_cs;

namespace FormDash.Desktop;

/// <summary>The window library's gamepads.</summary>
public sealed class RaylibGamepads : IGamepads
{
    /// <summary>
    /// GamepadBridge sizes its per-pad arrays from this once, so pads 0 to 3 are looked at.
    /// </summary>
    public int Slots => 4;

    public bool IsAvailable(int pad) => Raylib.IsGamepadAvailable(pad);

    public string Name(int pad) => Raylib.GetGamepadName_(pad) is { Length: > 0 } name ? name : "a gamepad";

    /// <summary>
    /// Start takes the default arm, as would a new PadButton without its own arm.
    /// </summary>
    public bool IsPressed(int pad, PadButton button) => Raylib.IsGamepadButtonPressed(pad, button switch
    {
        PadButton.DpadLeft => GamepadButton.LeftFaceLeft,
        PadButton.DpadRight => GamepadButton.LeftFaceRight,
        PadButton.A => GamepadButton.RightFaceDown,
        PadButton.B => GamepadButton.RightFaceRight,
        PadButton.X => GamepadButton.RightFaceLeft,
        _ => GamepadButton.MiddleRight,
    });

    public float StickX(int pad) => Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX);
}
