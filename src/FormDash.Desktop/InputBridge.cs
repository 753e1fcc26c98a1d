using System.Numerics;
using FormDash.Engine;
using Raylib_cs;

namespace FormDash.Desktop;

/// <summary>Turns the window's mouse and keyboard into the engine's input events: the left button presses,
/// drags and releases in canvas units (through the letterbox), the wheel scrolls, and the mapped keys become key
/// presses that the scene binds. F11 switches full screen in the host itself.</summary>
public sealed class InputBridge
{
    /// <summary>Canvas units scrolled by one notch of the wheel.</summary>
    public const float WheelStep = 120f;

    private static readonly (KeyboardKey Window, Key Engine)[] KeyMap =
    [
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.A, Key.A), (KeyboardKey.D, Key.D), (KeyboardKey.W, Key.W), (KeyboardKey.S, Key.S),
        (KeyboardKey.R, Key.R), (KeyboardKey.M, Key.M), (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2), (KeyboardKey.F3, Key.F3), (KeyboardKey.P, Key.P),
        (KeyboardKey.One, Key.Digit1), (KeyboardKey.Two, Key.Digit2), (KeyboardKey.Three, Key.Digit3), (KeyboardKey.Four, Key.Digit4),
        (KeyboardKey.Five, Key.Digit5), (KeyboardKey.Six, Key.Digit6), (KeyboardKey.Seven, Key.Digit7),
        (KeyboardKey.Kp1, Key.Digit1), (KeyboardKey.Kp2, Key.Digit2), (KeyboardKey.Kp3, Key.Digit3), (KeyboardKey.Kp4, Key.Digit4),
        (KeyboardKey.Kp5, Key.Digit5), (KeyboardKey.Kp6, Key.Digit6), (KeyboardKey.Kp7, Key.Digit7),
    ];

    private readonly GamepadBridge _pads;
    private readonly ILog _log;
    private bool _down;
    private Vector2 _last;
    private bool? _focused;

    public InputBridge(ILog log, IGamepads? pads = null)
    {
        _log = log;
        _pads = new GamepadBridge(pads ?? new RaylibGamepads());
    }

    /// <summary>Reads this frame's input into <paramref name="input"/>.</summary>
    public void Poll(InputQueue input, Letterbox box)
    {
        // A change of focus is an input event (the game pauses when the window loses it); the first frame only
        // notes where the focus is, as a window under a bare virtual display never has it.
        var focused = Raylib.IsWindowFocused();
        if (_focused is bool was && was != focused) input.Focus(focused);
        _focused = focused;

        var mouse = Raylib.GetMousePosition();
        var point = box.ScreenToCanvas(mouse);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && box.Contains(mouse) && !_down)
        {
            _down = true;
            _last = point;
            input.PointerDown(point);
        }
        else if (_down && point != _last)
        {
            _last = point;
            input.PointerMove(point);
        }
        if (_down && Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            _down = false;
            input.PointerUp(point);
        }

        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0 && box.Contains(mouse)) input.Scroll(point, wheel * WheelStep);

        // The window's queue of pressed keys keeps a key that went down and up within one frame (a quick tap),
        // which a comparison of this frame's key state with the last one would miss.
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            var pressed = (KeyboardKey)code;
            if (pressed == KeyboardKey.F11)
            {
                Raylib.ToggleBorderlessWindowed();
                continue;
            }
            foreach (var (window, engine) in KeyMap)
                if (window == pressed) input.KeyPress(engine);
        }

        _pads.Poll(input, _log);
    }

    /// <summary>A press still held when the window loses it ends as a release, so no button stays pressed.</summary>
    public void Release(InputQueue input)
    {
        if (!_down) return;
        _down = false;
        input.PointerUp(_last);
    }
}
