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

    /// <summary>A typed character: a Unicode code point (a float holds every one exactly).</summary>
    public static InputEvent Typed(int codePoint) => new(InputKind.Text, default, codePoint, default);

    /// <summary>An answer of the game service: what it says (<paramref name="notice"/>) and what it is about
    /// (<paramref name="subject"/>, for example the number of the report it answers), both small whole numbers.</summary>
    public static InputEvent ServiceAnswer(int notice, int subject) => new(InputKind.Service, new Vector2(notice, subject), 0, default);

    /// <summary>The typed character of a <see cref="InputKind.Text"/> event.</summary>
    public int CodePoint => (int)Amount;

    /// <summary>What a <see cref="InputKind.Service"/> event says.</summary>
    public int Notice => (int)Point.X;

    /// <summary>What a <see cref="InputKind.Service"/> event is about.</summary>
    public int Subject => (int)Point.Y;
}
