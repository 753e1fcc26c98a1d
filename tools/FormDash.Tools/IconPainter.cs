namespace FormDash.Tools;

/// <summary>Paints the game's icon at any size: the three forms a body wears (a tall pillar and a cube standing on
/// a wide slab) in their colours of the game, on a rounded square of the sky's blue. Shapes are measured as
/// distances to their edges, so every size is drawn afresh with smooth edges rather than scaled from another.</summary>
public static class IconPainter
{
    /// <summary>The sizes of the PNG files, in pixels: the hicolor theme's sizes for applications.</summary>
    public static readonly int[] PngSizes = [16, 22, 24, 32, 48, 64, 96, 128, 256, 512];

    /// <summary>The sizes in the Windows icon and handed to the window.</summary>
    public static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    // The forms' colours as the game's palette has them, on a tile of the sky's blue.
    public static readonly Rgb Pillar = Rgb.Of(FormDash.Game.Palette.OfForm(FormDash.Game.Form.Pillar));
    public static readonly Rgb Cube = Rgb.Of(FormDash.Game.Palette.OfForm(FormDash.Game.Form.Cube));
    public static readonly Rgb Slab = Rgb.Of(FormDash.Game.Palette.OfForm(FormDash.Game.Form.Slab));
    private static readonly Rgb SkyTop = Rgb.Hex(0xBDE7FF);
    private static readonly Rgb SkyBottom = Rgb.Hex(0x6DBBF2);
    private static readonly Rgb Shadow = Rgb.Hex(0x1B3A5C);

    /// <summary>A rounded box in the unit square (y down): its left, top, right and bottom edges and its corners' radius.</summary>
    private readonly record struct Box(double Left, double Top, double Right, double Bottom, double Radius)
    {
        /// <summary>Signed distance from the point to the box's edge, negative inside.</summary>
        public double Distance(double x, double y)
        {
            var cx = (Left + Right) / 2;
            var cy = (Top + Bottom) / 2;
            var qx = Math.Abs(x - cx) - ((Right - Left) / 2 - Radius);
            var qy = Math.Abs(y - cy) - ((Bottom - Top) / 2 - Radius);
            var outside = Math.Sqrt(Math.Max(qx, 0) * Math.Max(qx, 0) + Math.Max(qy, 0) * Math.Max(qy, 0));
            return outside + Math.Min(Math.Max(qx, qy), 0) - Radius;
        }
    }

    private static readonly Box Tile = new(0.03, 0.03, 0.97, 0.97, 0.21);
    private static readonly (Box Box, Rgb Colour)[] Forms =
    [
        (new Box(0.14, 0.67, 0.86, 0.82, 0.04), Slab),
        (new Box(0.22, 0.15, 0.39, 0.67, 0.085), Pillar),
        (new Box(0.47, 0.35, 0.79, 0.67, 0.045), Cube),
    ];

    /// <summary>The icon at <paramref name="size"/> × <paramref name="size"/> pixels, as rows of red, green, blue
    /// and alpha bytes (alpha not premultiplied), the top row first.</summary>
    public static byte[] Paint(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        var pixels = new byte[size * size * 4];
        var edge = 1.0 / size;
        for (var py = 0; py < size; py++)
        for (var px = 0; px < size; px++)
        {
            var x = (px + 0.5) / size;
            var y = (py + 0.5) / size;
            var colour = new Rgba(0, 0, 0, 0);
            colour = colour.Under(SkyTop.Mix(SkyBottom, y), Coverage(Tile.Distance(x, y), edge));
            // A soft shadow below and to the right of each form, then the forms, lit from above (all well inside the
            // tile, so nothing spills past its rounded corners).
            foreach (var (box, _) in Forms)
                colour = colour.Under(Shadow, 0.28 * Coverage(box.Distance(x - 0.02, y - 0.03), Math.Max(edge, 0.035)));
            foreach (var (box, tint) in Forms)
            {
                var shade = 1.12 - 0.24 * Math.Clamp((y - box.Top) / (box.Bottom - box.Top), 0, 1);
                colour = colour.Under(tint.Scale(shade), Coverage(box.Distance(x, y), edge));
            }
            var i = (py * size + px) * 4;
            pixels[i] = Byte(colour.R);
            pixels[i + 1] = Byte(colour.G);
            pixels[i + 2] = Byte(colour.B);
            pixels[i + 3] = Byte(colour.A);
        }
        return pixels;
    }

    /// <summary>How much of a pixel a shape covers from its signed distance, over an edge <paramref name="width"/> wide.</summary>
    private static double Coverage(double distance, double width) => Math.Clamp(0.5 - distance / width, 0, 1);

    private static byte Byte(double v) => (byte)Math.Clamp((int)Math.Round(v * 255), 0, 255);

    /// <summary>A colour, each channel from 0 to 1.</summary>
    public readonly record struct Rgb(double R, double G, double B)
    {
        public static Rgb Hex(int rgb) => new(((rgb >> 16) & 0xFF) / 255.0, ((rgb >> 8) & 0xFF) / 255.0, (rgb & 0xFF) / 255.0);
        public static Rgb Of(FormDash.Engine.Color c) => new(c.R, c.G, c.B);
        public Rgb Mix(Rgb other, double t) => new(R + (other.R - R) * t, G + (other.G - G) * t, B + (other.B - B) * t);
        public Rgb Scale(double f) => new(Math.Min(R * f, 1), Math.Min(G * f, 1), Math.Min(B * f, 1));
    }

    /// <summary>A colour with straight (not premultiplied) alpha.</summary>
    private readonly record struct Rgba(double R, double G, double B, double A)
    {
        /// <summary>This colour with <paramref name="top"/> laid over it at <paramref name="alpha"/>.</summary>
        public Rgba Under(Rgb top, double alpha)
        {
            if (alpha <= 0) return this;
            var below = A * (1 - alpha);
            var a = alpha + below;
            return new Rgba((top.R * alpha + R * below) / a, (top.G * alpha + G * below) / a, (top.B * alpha + B * below) / a, a);
        }
    }
}
