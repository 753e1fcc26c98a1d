namespace FormDash.Desktop;

/// <summary>A part of the screen in screen pixels: where a window may stand. <paramref name="Framed"/>: a window
/// manager frames windows there (a title bar and borders round the window's own area).</summary>
public readonly record struct ScreenArea(int X, int Y, int Width, int Height, bool Framed);
