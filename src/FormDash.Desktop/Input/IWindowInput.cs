using System.Numerics;

namespace FormDash.Desktop;

/// <summary>The window's input as the bridge reads it after each poll of the window's events: the left button's
/// edges since the previous poll, its state, the pointer, the wheel, the queue of pressed keys and a request to
/// close.</summary>
public interface IWindowInput
{
    Vector2 MousePosition { get; }

    /// <summary>The left button went down since the previous poll.</summary>
    bool LeftPressed { get; }

    /// <summary>The left button went up since the previous poll.</summary>
    bool LeftReleased { get; }

    /// <summary>The left button is held now.</summary>
    bool LeftDown { get; }

    /// <summary>Whether the window system's own presses and releases of the left button are read beside the
    /// state at each poll (<see cref="TryTakeEdge"/>).</summary>
    bool HasButtonSource { get; }

    /// <summary>The oldest press or release of the left button that the window system reported and no read has
    /// taken yet; each comes once, however short the click.</summary>
    bool TryTakeEdge(out PointerEdge edge);

    /// <summary>Wheel notches since the previous poll.</summary>
    float Wheel { get; }

    /// <summary>The next key pressed since the previous poll (a window key code), 0 when none is left.</summary>
    int NextKey();

    /// <summary>The next character typed since the previous poll (a Unicode code point), 0 when none is left.</summary>
    int NextChar() => 0;

    /// <summary>The window was asked to close (its close button, Alt+F4, the window manager) at the last poll; the
    /// window library forgets the request at the next poll.</summary>
    bool CloseRequested { get; }

    /// <summary>The window has the keyboard focus.</summary>
    bool Focused { get; }

    void ToggleFullScreen();
}
