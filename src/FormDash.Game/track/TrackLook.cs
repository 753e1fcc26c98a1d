using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The colours of one track piece: its surface, the stripe down its middle, its side rails and the lamps
/// along them.</summary>
internal sealed record TrackLook(Color Surface, Color Stripe, Color Rail)
{
    public Color Lamp { get; init; } = Color.Hex("FFF6D5");

    public static readonly TrackLook Start = new(Color.Hex("E9F1FA"), Color.Hex("FFFFFF"), Color.Hex("6C8CB5"));
    public static readonly TrackLook Meadow = new(Color.Hex("CDEFD6"), Color.Hex("EFFBF1"), Color.Hex("3E9B5E"));
    public static readonly TrackLook Sand = new(Color.Hex("FBEBC4"), Color.Hex("FFF8E6"), Color.Hex("C28B2C"));
    public static readonly TrackLook Frost = new(Color.Hex("DCEFFF"), Color.Hex("F4FAFF"), Color.Hex("4F8FD6"));
    public static readonly TrackLook Blossom = new(Color.Hex("FBE0EA"), Color.Hex("FFF3F7"), Color.Hex("C8557E"));
    public static readonly TrackLook Sunset = new(Color.Hex("FFD3B0"), Color.Hex("FFF0E2"), Color.Hex("D9573B"));
    public static readonly TrackLook Dusk = new(Color.Hex("E3D4FA"), Color.Hex("F6F0FF"), Color.Hex("6A45B8"));

    // The sets the shop sells: planks in a timber yard, a crystal cave, a neon rush.
    public static readonly TrackLook Timber = new(Color.Hex("E2B27C"), Color.Hex("F3D6AE"), Color.Hex("6B3F1D")) { Lamp = Color.Hex("FFC766") };
    public static readonly TrackLook Sawdust = new(Color.Hex("EFD3A6"), Color.Hex("FAEBD2"), Color.Hex("8A5A2B")) { Lamp = Color.Hex("FFC766") };
    public static readonly TrackLook Cave = new(Color.Hex("5B4A8C"), Color.Hex("9C88E0"), Color.Hex("2E2352")) { Lamp = Color.Hex("C9A8FF") };
    public static readonly TrackLook Geode = new(Color.Hex("6E5AA8"), Color.Hex("C3B4F5"), Color.Hex("3A2C66")) { Lamp = Color.Hex("8FF0FF") };
    public static readonly TrackLook Neon = new(Color.Hex("283552"), Color.Hex("3DE0FF"), Color.Hex("FF4FD8")) { Lamp = Color.Hex("7CF9FF") };
    public static readonly TrackLook NeonGold = new(Color.Hex("2F2A4A"), Color.Hex("FFD166"), Color.Hex("3DE0FF")) { Lamp = Color.Hex("FF8BE8") };
}
