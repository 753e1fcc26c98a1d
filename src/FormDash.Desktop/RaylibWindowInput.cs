using System.Numerics;
using Raylib_cs;

namespace FormDash.Desktop;

/// <summary>The window's input through raylib, which refreshes it at each poll of the window's events.</summary>
public sealed class RaylibWindowInput : IWindowInput
{
    public Vector2 MousePosition => Raylib.GetMousePosition();
    public bool LeftPressed => Raylib.IsMouseButtonPressed(MouseButton.Left);
    public bool LeftReleased => Raylib.IsMouseButtonReleased(MouseButton.Left);
    public bool LeftDown => Raylib.IsMouseButtonDown(MouseButton.Left);
    public float Wheel => Raylib.GetMouseWheelMove();
    public int NextKey() => Raylib.GetKeyPressed();
    public bool Focused => Raylib.IsWindowFocused();
    public void ToggleFullScreen() => Raylib.ToggleBorderlessWindowed();
}
