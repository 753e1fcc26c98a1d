using System.Numerics;
using Raylib_cs;

namespace FormDash.Desktop;

/// <summary>The window's input through raylib, which refreshes it at each poll of the window's events, with the
/// left button's presses and releases from the window system itself where a source for them could be opened.</summary>
public sealed class RaylibWindowInput(IButtonSource? buttons = null) : IWindowInput
{
    public Vector2 MousePosition => Raylib.GetMousePosition();
    public bool LeftPressed => Raylib.IsMouseButtonPressed(MouseButton.Left);
    public bool LeftReleased => Raylib.IsMouseButtonReleased(MouseButton.Left);
    public bool LeftDown => Raylib.IsMouseButtonDown(MouseButton.Left);
    public bool HasButtonSource => buttons is not null;

    public bool TryTakeEdge(out PointerEdge edge)
    {
        if (buttons is not null) return buttons.TryTake(out edge);
        edge = default;
        return false;
    }

    public float Wheel => Raylib.GetMouseWheelMove();
    public int NextKey() => Raylib.GetKeyPressed();
    public int NextChar() => Raylib.GetCharPressed();
    public bool CloseRequested => Raylib.WindowShouldClose();
    public bool Focused => Raylib.IsWindowFocused();
    public void ToggleFullScreen() => Raylib.ToggleBorderlessWindowed();
}
