using System.Numerics;
using FormDash.Engine;

namespace FormDash.Desktop;

/// <summary>The canvas laid onto the window: its rectangle in window pixels and the pixels a unit. The canvas has the
/// window's own shape (<see cref="Canvas.SizeFor"/>) and covers it; a canvas of another shape (a replay recorded in
/// another window) is fitted in, centred, with bars on the sides or above and below. Window pixels have y down from
/// the top left; canvas units have y up from the centre.</summary>
public readonly record struct CanvasView(float X, float Y, float Width, float Height, float Scale)
{
    /// <summary>The canvas a window of this size has, covering it.</summary>
    public static CanvasView Fit(int windowWidth, int windowHeight) =>
        Fit(Canvas.SizeFor(windowWidth, windowHeight), windowWidth, windowHeight);

    /// <summary>A canvas of <paramref name="canvas"/> units fitted into the window.</summary>
    public static CanvasView Fit(Vector2 canvas, int windowWidth, int windowHeight)
    {
        var scale = MathF.Max(0.01f, MathF.Min(windowWidth / canvas.X, windowHeight / canvas.Y));
        var w = canvas.X * scale;
        var h = canvas.Y * scale;
        // A canvas of the window's shape covers it to the pixel (the division and the product may differ in the last bit).
        if (MathF.Abs(w - windowWidth) < 0.5f) w = windowWidth;
        if (MathF.Abs(h - windowHeight) < 0.5f) h = windowHeight;
        return new CanvasView(MathF.Floor((windowWidth - w) * 0.5f), MathF.Floor((windowHeight - h) * 0.5f), w, h, scale);
    }

    /// <summary>The canvas's size in units.</summary>
    public Vector2 CanvasSize => new(Width / Scale, Height / Scale);

    public Vector2 CanvasToScreen(Vector2 canvas) =>
        new(X + Width * 0.5f + canvas.X * Scale, Y + Height * 0.5f - canvas.Y * Scale);

    public Vector2 ScreenToCanvas(Vector2 screen) =>
        new((screen.X - X - Width * 0.5f) / Scale, (Y + Height * 0.5f - screen.Y) / Scale);

    /// <summary>Whether a window pixel lies on the canvas (not on a bar).</summary>
    public bool Contains(Vector2 screen) =>
        screen.X >= X && screen.X < X + Width && screen.Y >= Y && screen.Y < Y + Height;
}
