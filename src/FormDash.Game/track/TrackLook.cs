using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The look of one track piece: the colours of its surface, the stripe down its middle, its side rails and
/// the lamps along them, and what its set builds with (<see cref="Material"/>) with the colour of its gates' walls
/// and frames in it. The pieces of a set share the material, so the sets differ by what their track and gates are
/// made of, not only by colour.</summary>
internal sealed record TrackLook(Color Surface, Color Stripe, Color Rail)
{
    public Color Lamp { get; init; } = Color.Hex("FFF6D5");

    /// <summary>What the surface, the rails and the gates' walls are made of.</summary>
    public SurfaceMaterial Material { get; init; } = SurfaceMaterial.Stone;

    /// <summary>The gate's wall, and a frame (a wall with the gate's hole that scores nothing).</summary>
    public Color Wall { get; init; } = StoneWall;
    public Color Frame { get; init; } = StoneFrame;

    /// <summary>How the wall shows: a neon wall's body is drawn dark, its seams in its hue.</summary>
    public Color SeenWall => Material == SurfaceMaterial.Neon ? Dim(Wall) : Wall;
    public Color SeenFrame => Material == SurfaceMaterial.Neon ? Dim(Frame) : Frame;

    private static Color Dim(Color c) => new(c.R * 0.22f, c.G * 0.22f, c.B * 0.22f, c.A);

    // Dressed stone in the base set, neutral enough that every form's trim stands out on it.
    private static readonly Color StoneWall = Color.Hex("686D76"), StoneFrame = Color.Hex("585D66");

    public static readonly TrackLook Start = new(Color.Hex("E9F1FA"), Color.Hex("FFFFFF"), Color.Hex("6C8CB5"));
    public static readonly TrackLook Meadow = new(Color.Hex("CDEFD6"), Color.Hex("EFFBF1"), Color.Hex("3E9B5E"));
    public static readonly TrackLook Sand = new(Color.Hex("FBEBC4"), Color.Hex("FFF8E6"), Color.Hex("C28B2C"));
    public static readonly TrackLook Frost = new(Color.Hex("DCEFFF"), Color.Hex("F4FAFF"), Color.Hex("4F8FD6"));
    public static readonly TrackLook Blossom = new(Color.Hex("FBE0EA"), Color.Hex("FFF3F7"), Color.Hex("C8557E"));
    public static readonly TrackLook Dusk = new(Color.Hex("E3D4FA"), Color.Hex("F6F0FF"), Color.Hex("6A45B8"));

    // The sets the shop sells: sandstone under a low sun, planks in a timber yard, a crystal cave, a neon rush.
    public static readonly TrackLook Sunset = new(Color.Hex("FFD3B0"), Color.Hex("FFF0E2"), Color.Hex("D9573B"))
    {
        Material = SurfaceMaterial.Sandstone, Wall = Color.Hex("E6CFAA"), Frame = Color.Hex("DCC29A"),
    };
    public static readonly TrackLook Dune = new(Color.Hex("F2C79A"), Color.Hex("FFEBD6"), Color.Hex("8A4A8C"))
    {
        Material = SurfaceMaterial.Sandstone, Wall = Color.Hex("E6CFAA"), Frame = Color.Hex("DCC29A"),
    };
    public static readonly TrackLook Timber = new(Color.Hex("E2B27C"), Color.Hex("F3D6AE"), Color.Hex("6B3F1D"))
    {
        Lamp = Color.Hex("FFC766"), Material = SurfaceMaterial.Timber, Wall = Color.Hex("6F4A2C"), Frame = Color.Hex("5E3F26"),
    };
    public static readonly TrackLook Sawdust = new(Color.Hex("EFD3A6"), Color.Hex("FAEBD2"), Color.Hex("8A5A2B"))
    {
        Lamp = Color.Hex("FFC766"), Material = SurfaceMaterial.Timber, Wall = Color.Hex("6F4A2C"), Frame = Color.Hex("5E3F26"),
    };
    public static readonly TrackLook Cave = new(Color.Hex("5B4A8C"), Color.Hex("9C88E0"), Color.Hex("2E2352"))
    {
        Lamp = Color.Hex("C9A8FF"), Material = SurfaceMaterial.Crystal, Wall = Color.Hex("3A4E70"), Frame = Color.Hex("2F4060"),
    };
    public static readonly TrackLook Geode = new(Color.Hex("6E5AA8"), Color.Hex("C3B4F5"), Color.Hex("3A2C66"))
    {
        Lamp = Color.Hex("8FF0FF"), Material = SurfaceMaterial.Crystal, Wall = Color.Hex("3A4E70"), Frame = Color.Hex("2F4060"),
    };
    public static readonly TrackLook Neon = new(Color.Hex("283552"), Color.Hex("3DE0FF"), Color.Hex("FF4FD8"))
    {
        Lamp = Color.Hex("7CF9FF"), Material = SurfaceMaterial.Neon, Wall = Color.Hex("D77CFF"), Frame = Color.Hex("6FE3FF"),
    };
    public static readonly TrackLook NeonGold = new(Color.Hex("2F2A4A"), Color.Hex("FFD166"), Color.Hex("3DE0FF"))
    {
        Lamp = Color.Hex("FF8BE8"), Material = SurfaceMaterial.Neon, Wall = Color.Hex("D77CFF"), Frame = Color.Hex("6FE3FF"),
    };

    /// <summary>Every look of the track, for checks that hold for all of them.</summary>
    public static readonly TrackLook[] All = [Start, Meadow, Sand, Frost, Blossom, Dusk, Sunset, Dune, Timber, Sawdust, Cave, Geode, Neon, NeonGold];
}
