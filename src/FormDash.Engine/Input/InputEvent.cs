using System.Numerics;

namespace FormDash.Engine;

/// <summary>One input event as the scene receives it: pointer positions are canvas points (units, y up, origin at the
/// centre of the canvas, which is <see cref="Runtime.CanvasSize"/> large).</summary>
public readonly record struct InputEvent(InputKind Kind, Vector2 Point, float Amount, Key Key)
{
    public static InputEvent Pointer(InputKind kind, Vector2 point) => new(kind, point, 0, default);

    public static InputEvent ScrollAt(Vector2 point, float amount) => new(InputKind.Scroll, point, amount, default);

    public static InputEvent KeyPress(Key key) => new(InputKind.Key, default, 0, key);

    public static InputEvent FocusChange(bool focused) => new(InputKind.Focus, default, focused ? 1 : 0, default);

    public static InputEvent CanvasResize(Vector2 size) => new(InputKind.Resize, size, 0, default);
}
