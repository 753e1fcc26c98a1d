using System.Numerics;
using FormDash.Engine;
using Raylib_cs;

namespace FormDash.Desktop;

/// <summary>Turns the window's mouse and keyboard into the engine's input events: the left button presses,
/// drags and releases in canvas units (through the letterbox), the wheel scrolls, and the mapped keys become key
/// presses that the scene binds; gamepads go the same way (<see cref="GamepadBridge"/>). F11 switches full screen
/// and M mutes the sound in the host itself.</summary>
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
    private readonly IWindowInput _window;
    private bool _down;
    private Vector2 _last;
    private bool? _focused;

    private readonly SoundEvents? _sounds;

    public InputBridge(ILog log, IGamepads? pads = null, IWindowInput? window = null, SoundEvents? sounds = null)
    {
        _log = log;
        _sounds = sounds;
        _pads = new GamepadBridge(pads ?? new RaylibGamepads());
        _window = window ?? new RaylibWindowInput();
    }

    /// <summary>Reads what the window gathered since its last poll into <paramref name="input"/>. Called after
    /// every poll, several times between two frames, so a quick click (down and up within one frame) is seen as a
    /// press and a release and reaches the next frame whole.</summary>
    public void Poll(InputQueue input, Letterbox box)
    {
        // A change of focus is an input event (the game pauses when the window loses it); the first frame only
        // notes where the focus is, as a window under a bare virtual display never has it.
        var w = _window;
        var focused = w.Focused;
        if (_focused is bool was && was != focused) input.Focus(focused);
        _focused = focused;

        var mouse = w.MousePosition;
        var point = box.ScreenToCanvas(mouse);
        if (w.LeftPressed && box.Contains(mouse) && !_down)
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
        // A release seen by its edge, or a button no longer held (a release the window reported without an edge).
        if (_down && (w.LeftReleased || !w.LeftDown))
        {
            _down = false;
            input.PointerUp(point);
        }

        var wheel = w.Wheel;
        if (wheel != 0 && box.Contains(mouse)) input.Scroll(point, wheel * WheelStep);

        // The window's queue of pressed keys keeps a key that went down and up within one poll (a quick tap),
        // which a comparison of the key state at two polls would miss.
        for (var code = w.NextKey(); code != 0; code = w.NextKey())
        {
            var pressed = (KeyboardKey)code;
            if (pressed == KeyboardKey.F11)
            {
                w.ToggleFullScreen();
                continue;
            }
            // M mutes and unmutes the sound in every scene (the host's, like full screen; the scene sees the key too).
            if (pressed == KeyboardKey.M) _sounds?.ToggleMute();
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
