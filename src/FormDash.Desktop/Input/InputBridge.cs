using System.Diagnostics;
using System.Numerics;
using FormDash.Engine;
using Raylib_cs;

namespace FormDash.Desktop;

/// <summary>Turns the window's mouse and keyboard into the engine's input events: the left button presses,
/// drags and releases in canvas units (through the canvas view), the wheel scrolls, and the mapped keys become key
/// presses that the scene binds; the characters typed go to the scene's text field, if it has one; gamepads go the
/// same way (<see cref="GamepadBridge"/>). F11 switches full screen and M mutes the sound in the host itself, except
/// while a text field takes what is typed.</summary>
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
    /// <summary>How long one side's report of a press waits for the other side's report of the same press.</summary>
    public static readonly TimeSpan SamePress = TimeSpan.FromMilliseconds(250);

    /// <summary>How long a press from the source that the window's state never showed may stay held without its
    /// release before it is ended (a release lost by the source).</summary>
    public static readonly TimeSpan StuckPress = TimeSpan.FromMilliseconds(500);

    private static readonly long SameTicks = (long)(SamePress.TotalSeconds * Stopwatch.Frequency);
    private static readonly long StuckTicks = (long)(StuckPress.TotalSeconds * Stopwatch.Frequency);

    private readonly Func<long> _clock;
    private bool _down;
    private Vector2 _last;
    private long _pressedAt;
    /// <summary>The window's state has shown the press that is held, so its state may end it.</summary>
    private bool _stateSawPress;
    private Pending _sourcePresses;
    private Pending _statePresses;
    private bool? _focused;

    private readonly SoundEvents? _sounds;

    private readonly Func<bool>? _typing;

    /// <param name="typing">Whether a text field takes what is typed now (M then types an M and leaves the sound alone).</param>
    public InputBridge(ILog log, IGamepads? pads = null, IWindowInput? window = null, SoundEvents? sounds = null, Func<long>? clock = null,
        Func<bool>? typing = null)
    {
        _typing = typing;
        _clock = clock ?? Stopwatch.GetTimestamp;
        _log = log;
        _sounds = sounds;
        _pads = new GamepadBridge(pads ?? new RaylibGamepads());
        _window = window ?? new RaylibWindowInput();
    }

    /// <summary>The window was asked to close at one of the polls read so far. Kept, since the window library
    /// reports the request at one poll only and the host polls many times a frame.</summary>
    public bool CloseRequested { get; private set; }

    /// <summary>Reads what the window gathered since its last poll into <paramref name="input"/>. Called after
    /// every poll, several times between two frames, so a quick click (down and up within one frame) is seen as a
    /// press and a release and reaches the next frame whole. While <paramref name="setAside"/> (a replay plays its
    /// own input) only a request to close is taken.</summary>
    public void Poll(InputQueue input, CanvasView box, bool setAside = false)
    {
        if (_window.CloseRequested) CloseRequested = true;
        if (setAside) return;

        // A change of focus is an input event (the game pauses when the window loses it); the first frame only
        // notes where the focus is, as a window under a bare virtual display never has it.
        var w = _window;
        var focused = w.Focused;
        if (_focused is bool was && was != focused) input.Focus(focused);
        _focused = focused;

        var mouse = w.MousePosition;
        var point = box.ScreenToCanvas(mouse);
        var now = _clock();
        while (w.TryTakeEdge(out var edge)) TakeEdge(input, box, edge, now);
        if (w.LeftPressed && box.Contains(mouse))
        {
            // A press the source told of first is the same press: it is not pressed twice.
            if (_sourcePresses.TakeFresh(now)) _stateSawPress |= _down;
            else if (!_down)
            {
                Down(input, point, now);
                _stateSawPress = true;
                if (w.HasButtonSource) _statePresses.Add(now);
            }
            else _stateSawPress = true;
        }
        else if (_down && point != _last)
        {
            _last = point;
            input.PointerMove(point);
        }
        // A release seen by its edge, or a button no longer held (a release the window reported without an edge):
        // once the window's state has shown this press, else only when the source lost its release.
        if (_down && (_stateSawPress ? w.LeftReleased || !w.LeftDown : !w.LeftDown && now - _pressedAt > StuckTicks))
            Up(input, point);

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
            if (pressed == KeyboardKey.M && _typing?.Invoke() != true) _sounds?.ToggleMute();
            foreach (var (window, engine) in KeyMap)
                if (window == pressed) input.KeyPress(engine);
        }

        // Characters go to the scene only while a text field takes them, so a run's keys leave no typing behind.
        var typing = _typing?.Invoke() == true;
        for (var c = w.NextChar(); c != 0; c = w.NextChar())
            if (typing) input.Type(c);

        _pads.Poll(input, _log);
    }

    /// <summary>A press or a release from the window system's own source. A press that the window's state at a
    /// poll showed first is the same press and is not taken again; a press while one is held ends that one first (its
    /// release was lost).</summary>
    private void TakeEdge(InputQueue input, CanvasView box, PointerEdge edge, long now)
    {
        if (edge.Down)
        {
            if (!box.Contains(edge.Position)) return;
            if (_statePresses.TakeFresh(now)) return;
            if (_down) Up(input, _last);
            Down(input, box.ScreenToCanvas(edge.Position), edge.Stamp);
            _stateSawPress = false;
            _sourcePresses.Add(now);
        }
        else if (_down) Up(input, box.ScreenToCanvas(edge.Position));
    }

    private void Down(InputQueue input, Vector2 point, long stamp)
    {
        _down = true;
        _last = point;
        _pressedAt = stamp;
        input.PointerDown(point);
    }

    private void Up(InputQueue input, Vector2 point)
    {
        _down = false;
        _last = point;
        input.PointerUp(point);
    }

    /// <summary>A press still held when the window loses it ends as a release, so no button stays pressed.</summary>
    public void Release(InputQueue input)
    {
        if (!_down) return;
        _down = false;
        input.PointerUp(_last);
    }

    /// <summary>Presses taken from one side (the source, or the window's state) that the other side is still to
    /// report: each report of the other side takes one, if it came within <see cref="SamePress"/>. A press one
    /// side never reports (the state misses a quick click; the source may not see a touch screen) leaves its mark
    /// only that long.</summary>
    private struct Pending
    {
        private long _a, _b, _c, _d;
        private int _count;

        public void Add(long stamp)
        {
            if (_count == 4) Shift();
            switch (_count++)
            {
                case 0: _a = stamp; break;
                case 1: _b = stamp; break;
                case 2: _c = stamp; break;
                default: _d = stamp; break;
            }
        }

        /// <summary>Takes the oldest mark that is still fresh; stale ones go.</summary>
        public bool TakeFresh(long now)
        {
            while (_count > 0)
            {
                var fresh = now - _a <= SameTicks;
                Shift();
                if (fresh) return true;
            }
            return false;
        }

        private void Shift()
        {
            (_a, _b, _c, _d) = (_b, _c, _d, 0);
            _count--;
        }
    }
}
