/*
 * Measures how far apart two colours look to a viewer with a given colour-vision deficiency.
 * Distance takes each colour through Seen, which decodes it to linear light and applies a matrix,
 * then through Lab, and hands both results to DeltaE2000. The stages exchange bare tuples, so the
 * compiler cannot catch a wrong colour space: Lab needs linear values, not encoded ones. No state
 * changes between calls.
 */
using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>Colour-vision deficiency simulation and colour distance, for checking that cue colours stay apart: the
/// simulation matrices of Machado, Oliveira and Fernandes (2009) at full severity, applied in linear sRGB, and the
/// CIEDE2000 colour difference in CIELAB under D65.</summary>
internal static class ColourVision
{
    public enum Vision { Normal, Protanopia, Deuteranopia, Tritanopia }

    /// <summary>
    /// Rows are output channels and columns input channels. Each row sums to 1 within rounding, so
    /// greys come out unchanged.
    /// </summary>
    private static readonly Dictionary<Vision, float[,]> Matrices = new()
    {
        [Vision.Normal] = new float[,] { { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 } },
        [Vision.Protanopia] = new[,] { { 0.152286f, 1.052583f, -0.204868f }, { 0.114503f, 0.786281f, 0.099216f }, { -0.003882f, -0.048116f, 1.051998f } },
        [Vision.Deuteranopia] = new[,] { { 0.367322f, 0.860646f, -0.227968f }, { 0.280085f, 0.672501f, 0.047413f }, { -0.011820f, 0.042940f, 0.968881f } },
        [Vision.Tritanopia] = new[,] { { 1.255528f, -0.076749f, -0.178779f }, { -0.078411f, 0.930809f, 0.147602f }, { 0.004733f, 0.691367f, 0.303900f } },
    };

    /// <summary>The colour as seen with <paramref name="vision"/>, in linear sRGB.</summary>
    public static (double R, double G, double B) Seen(Color c, Vision vision)
    {
        double[] lin = [Linear(c.R), Linear(c.G), Linear(c.B)];
        var m = Matrices[vision];
        // Negative and above-one weights can leave the displayable range: pure blue under
        // Protanopia gives red -0.204868, which is clamped to 0.
        double Row(int r) => Math.Clamp(m[r, 0] * lin[0] + m[r, 1] * lin[1] + m[r, 2] * lin[2], 0, 1);
        return (Row(0), Row(1), Row(2));
    }

    /// <summary>
    /// Undoes the sRGB encoding of a channel in 0 to 1; the matrices apply to light, not to encoded
    /// values.
    /// </summary>
    private static double Linear(double c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    public static (double L, double A, double B) Lab((double R, double G, double B) rgb)
    {
        var (r, g, b) = rgb;
        // Divides by the white point, so white (1, 1, 1) gives x = y = z = 1 and Lab of about
        // (100, 0, 0).
        var x = (0.4124564 * r + 0.3575761 * g + 0.1804375 * b) / 0.95047;
        var y = 0.2126729 * r + 0.7151522 * g + 0.0721750 * b;
        var z = (0.0193339 * r + 0.1191920 * g + 0.9503041 * b) / 1.08883;
        static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;
        return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }

    /// <summary>The CIEDE2000 difference of two CIELAB colours.</summary>
    public static double DeltaE2000((double L, double A, double B) one, (double L, double A, double B) two)
    {
        static double Rad(double d) => d * Math.PI / 180;
        var (l1, a1, b1) = one;
        var (l2, a2, b2) = two;
        var cMean = (Math.Sqrt(a1 * a1 + b1 * b1) + Math.Sqrt(a2 * a2 + b2 * b2)) / 2;
        // Stretches a for dull colours: g is 0.5 at zero chroma and nears 0 for vivid ones.
        var g = 0.5 * (1 - Math.Sqrt(Math.Pow(cMean, 7) / (Math.Pow(cMean, 7) + Math.Pow(25, 7))));
        double a1p = (1 + g) * a1, a2p = (1 + g) * a2;
        double c1p = Math.Sqrt(a1p * a1p + b1 * b1), c2p = Math.Sqrt(a2p * a2p + b2 * b2);
        // Atan2 gives -180 to 180; the shift makes -90 into 270. Grey has no hue and gets 0.
        static double Hue(double b, double a) => a == 0 && b == 0 ? 0 : (Math.Atan2(b, a) * 180 / Math.PI + 360) % 360;
        double h1p = Hue(b1, a1p), h2p = Hue(b2, a2p);
        var dLp = l2 - l1;
        var dCp = c2p - c1p;
        // Takes the short way round: hues 350 and 10 differ by 20, not -340.
        var dh = c1p * c2p == 0 ? 0 : h2p - h1p > 180 ? h2p - h1p - 360 : h2p - h1p < -180 ? h2p - h1p + 360 : h2p - h1p;
        var dHp = 2 * Math.Sqrt(c1p * c2p) * Math.Sin(Rad(dh / 2));
        var lMean = (l1 + l2) / 2;
        var cpMean = (c1p + c2p) / 2;
        // The mean also respects the wrap: 350 and 10 average to 0, not 180. With a grey, whose
        // hue is 0, the sum is the other colour's hue.
        var hMean = c1p * c2p == 0 ? h1p + h2p
            : Math.Abs(h1p - h2p) <= 180 ? (h1p + h2p) / 2
            : h1p + h2p < 360 ? (h1p + h2p + 360) / 2 : (h1p + h2p - 360) / 2;
        var t = 1 - 0.17 * Math.Cos(Rad(hMean - 30)) + 0.24 * Math.Cos(Rad(2 * hMean)) + 0.32 * Math.Cos(Rad(3 * hMean + 6)) - 0.20 * Math.Cos(Rad(4 * hMean - 63));
        var dTheta = 30 * Math.Exp(-Math.Pow((hMean - 275) / 25, 2));
        var rc = 2 * Math.Sqrt(Math.Pow(cpMean, 7) / (Math.Pow(cpMean, 7) + Math.Pow(25, 7)));
        var sl = 1 + 0.015 * Math.Pow(lMean - 50, 2) / Math.Sqrt(20 + Math.Pow(lMean - 50, 2));
        var sc = 1 + 0.045 * cpMean;
        var sh = 1 + 0.015 * cpMean * t;
        // Couples chroma and hue differences, most strongly around hue 275, where dTheta peaks at
        // 30.
        var rt = -Math.Sin(Rad(2 * dTheta)) * rc;
        return Math.Sqrt(Math.Pow(dLp / sl, 2) + Math.Pow(dCp / sc, 2) + Math.Pow(dHp / sh, 2) + rt * (dCp / sc) * (dHp / sh));
    }

    /// <summary>How far apart two colours look with <paramref name="vision"/>.</summary>
    public static double Distance(Color a, Color b, Vision vision) => DeltaE2000(Lab(Seen(a, vision)), Lab(Seen(b, vision)));
}
