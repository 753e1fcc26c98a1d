using System.Numerics;
using FormDash.Engine;

namespace FormDash.Desktop;

/// <summary>The 9:16 canvas fitted into a window of any size, centred, with bars on the sides or above and below.
/// Window pixels have y down from the top left; canvas units have y up from the centre.</summary>
public readonly record struct Letterbox(float X, float Y, float Width, float Height, float Scale)
{
    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        var scale = MathF.Max(0.01f, MathF.Min(windowWidth / Canvas.ReferenceWidth, windowHeight / Canvas.ReferenceHeight));
        var w = Canvas.ReferenceWidth * scale;
        var h = Canvas.ReferenceHeight * scale;
        return new Letterbox(MathF.Floor((windowWidth - w) * 0.5f), MathF.Floor((windowHeight - h) * 0.5f), w, h, scale);
    }

    public Vector2 CanvasToScreen(Vector2 canvas) =>
        new(X + (canvas.X + Canvas.ReferenceWidth * 0.5f) * Scale, Y + (Canvas.ReferenceHeight * 0.5f - canvas.Y) * Scale);

    public Vector2 ScreenToCanvas(Vector2 screen) =>
        new((screen.X - X) / Scale - Canvas.ReferenceWidth * 0.5f, Canvas.ReferenceHeight * 0.5f - (screen.Y - Y) / Scale);

    /// <summary>Whether a window pixel lies on the canvas (not on a bar).</summary>
    public bool Contains(Vector2 screen) =>
        screen.X >= X && screen.X < X + Width && screen.Y >= Y && screen.Y < Y + Height;
}
