using System.Numerics;

namespace FormDash.Engine;

/// <summary>The root of a tree of UI elements, drawn over the world. Canvases are drawn by rising
/// <see cref="SortOrder"/>, elements of one canvas in hierarchy order (later siblings on top).
/// <para>Layouts are written for the reference canvas (<see cref="ReferenceWidth"/> × <see cref="ReferenceHeight"/>
/// units, portrait 9:16). The canvas a scene is laid out at (<see cref="Scene.CanvasSize"/>) follows the window: never
/// smaller than the reference in either direction, with the window's extra room on its long side
/// (<see cref="SizeFor"/>); elements keep their place through their anchors (<see cref="UiRect.Anchor"/>).</para></summary>
public sealed class Canvas : Component
{
    /// <summary>The width, in units, of the canvas that layouts are written for (portrait 9:16, with
    /// <see cref="ReferenceHeight"/>).</summary>
    public const float ReferenceWidth = 1080f;

    /// <summary>The height, in units, of the canvas that layouts are written for.</summary>
    public const float ReferenceHeight = 1920f;

    /// <summary>The longest side a canvas may have, in units (far beyond any window's: a window of 8192 × 640 pixels
    /// gives 24,576).</summary>
    public const float MaxSide = 32768f;

    public static Vector2 ReferenceSize => new(ReferenceWidth, ReferenceHeight);

    public int SortOrder { get; set; }

    /// <summary>The canvas of a window of <paramref name="width"/> × <paramref name="height"/> pixels: the reference
    /// canvas scaled to fit the window in both directions, then widened (or heightened) to the window's shape.</summary>
    public static Vector2 SizeFor(float width, float height)
    {
        if (!(width > 0) || !(height > 0) || !float.IsFinite(width) || !float.IsFinite(height)) return ReferenceSize;
        var scale = MathF.Min(width / ReferenceWidth, height / ReferenceHeight);
        return Fit(new Vector2(width / scale, height / scale));
    }

    /// <summary><paramref name="size"/> within what a canvas may be: at least the reference, at most
    /// <see cref="MaxSide"/> a side; a size that is not a number is the reference.</summary>
    public static Vector2 Fit(Vector2 size)
    {
        if (!float.IsFinite(size.X) || !float.IsFinite(size.Y)) return ReferenceSize;
        return new Vector2(Math.Clamp(size.X, ReferenceWidth, MaxSide), Math.Clamp(size.Y, ReferenceHeight, MaxSide));
    }

    /// <summary>Whether <paramref name="size"/> is a canvas as <see cref="Fit"/> leaves it.</summary>
    public static bool IsValid(Vector2 size) => Fit(size) == size;
}
