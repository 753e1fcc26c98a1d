/*
 * Holds an immutable colour value shared by the sky, world shapes and canvas graphics; its
 * channels are not clamped.
 */
namespace FormDash.Engine;

/// <summary>A colour with channels from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    /// <summary>From a hexadecimal text "RRGGBB" or "RRGGBBAA".</summary>
    public static Color Hex(string hex)
    {
        // Two hex digits are read as a byte and divided by 255, so "80" gives 128 / 255, about
        // 0.502.
        static float Channel(string h, int i) => Convert.ToInt32(h.Substring(i, 2), 16) / 255f;
        var h = hex.TrimStart('#');
        // Six digits leave alpha at 1; fewer make Substring throw.
        return new Color(Channel(h, 0), Channel(h, 2), Channel(h, 4), h.Length >= 8 ? Channel(h, 6) : 1f);
    }

    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// A t outside 0 to 1 extrapolates beyond a or b.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
