using FormDash.Engine;

namespace FormDash.Desktop;

/// <summary>Turns gamepads into the engine's key presses, so a pad takes the path of the keys and acts only where
/// the key would: left and right on the pad or the left stick are the form choices (Left, Right), A is the start
/// control and the continue (Enter), B is back (Escape), X restarts (R) and Start pauses (P). Every pad is looked at
/// each frame, so one plugged in while the game runs is taken at once; a pad coming or going is logged.</summary>
public sealed class GamepadBridge
{
    /// <summary>The stick counts as pushed beyond this, and as back in the middle below <see cref="StickRelease"/>,
    /// so a stick held to a side presses once and a wobble near the edge does not repeat it.</summary>
    public const float StickPress = 0.6f, StickRelease = 0.3f;

    private static readonly (PadButton Button, Key Key)[] Map =
    [
        (PadButton.DpadLeft, Key.Left), (PadButton.DpadRight, Key.Right), (PadButton.A, Key.Enter),
        (PadButton.B, Key.Escape), (PadButton.X, Key.R), (PadButton.Start, Key.P),
    ];

    private readonly IGamepads _pads;
    private readonly bool[] _present;
    private readonly int[] _stick;

    public GamepadBridge(IGamepads pads)
    {
        _pads = pads;
        _present = new bool[pads.Slots];
        _stick = new int[pads.Slots];
    }

    /// <summary>Reads this frame's pad input into <paramref name="input"/>.</summary>
    public void Poll(InputQueue input, ILog log)
    {
        for (var pad = 0; pad < _present.Length; pad++)
        {
            var available = _pads.IsAvailable(pad);
            if (available != _present[pad])
            {
                _present[pad] = available;
                _stick[pad] = 0;
                log.Write(LogSource.Input, available ? $"Gamepad {pad} connected: {_pads.Name(pad)}." : $"Gamepad {pad} disconnected.");
            }
            if (!available) continue;
            foreach (var (button, key) in Map)
                if (_pads.IsPressed(pad, button)) input.KeyPress(key);
            Stick(pad, _pads.StickX(pad), input);
        }
    }

    private void Stick(int pad, float x, InputQueue input)
    {
        var side = _stick[pad];
        if (side == 0)
        {
            if (x <= -StickPress) side = -1;
            else if (x >= StickPress) side = 1;
            else return;
            _stick[pad] = side;
            input.KeyPress(side < 0 ? Key.Left : Key.Right);
        }
        else if (MathF.Abs(x) < StickRelease || MathF.Sign(x) != side)
        {
            _stick[pad] = 0;
            // Flicked straight across to the other side: that is a press too.
            if (MathF.Abs(x) >= StickPress) Stick(pad, x, input);
        }
    }
}
