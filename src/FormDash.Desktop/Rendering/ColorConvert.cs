/*
 * Scales an engine colour's channels, then clamps and rounds each to a byte.
 */
using EColor = FormDash.Engine.Color;
using RColor = Raylib_cs.Color;

namespace FormDash.Desktop;

/// <summary>Engine colours (channels 0 to 1) as raylib's bytes.</summary>
public static class ColorConvert
{
    /// <summary>
    /// Brightness leaves opacity alone; products above 1 saturate.
    /// </summary>
    public static RColor ToRaylib(EColor c, float alpha = 1f, float bright = 1f) =>
        new(Byte(c.R * bright), Byte(c.G * bright), Byte(c.B * bright), Byte(c.A * alpha));

    /// <summary>
    /// Adding 0.5 makes the truncating cast round: 0.5 gives 128.
    /// </summary>
    private static byte Byte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
