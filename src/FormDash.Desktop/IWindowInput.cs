using System.Numerics;

namespace FormDash.Desktop;

/// <summary>The window's input as the bridge reads it after each poll of the window's events: the left button's
/// edges since the previous poll, its state, the pointer, the wheel and the queue of pressed keys.</summary>
public interface IWindowInput
{
    Vector2 MousePosition { get; }

    /// <summary>The left button went down since the previous poll.</summary>
    bool LeftPressed { get; }

    /// <summary>The left button went up since the previous poll.</summary>
    bool LeftReleased { get; }

    /// <summary>The left button is held now.</summary>
    bool LeftDown { get; }

    /// <summary>Wheel notches since the previous poll.</summary>
    float Wheel { get; }

    /// <summary>The next key pressed since the previous poll (a window key code), 0 when none is left.</summary>
    int NextKey();

    /// <summary>The window has the keyboard focus.</summary>
    bool Focused { get; }

    void ToggleFullScreen();
}
