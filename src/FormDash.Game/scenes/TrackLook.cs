/*
 * Holds the colour sets that TrackPiece paints its surface, stripe and rail boxes with when a
 * piece is created. The presets are shared, read-only values.
 */
using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The colours of one track piece: its surface, the stripe down its middle and its side rails.</summary>
internal sealed record TrackLook(Color Surface, Color Stripe, Color Rail)
{
    /// <summary>
    /// Arguments run surface, stripe, rail; all are Colors, so a swapped pair still compiles. In
    /// each preset the stripe is paler than the surface and the rail darker.
    /// </summary>
    public static readonly TrackLook Start = new(Color.Hex("E9F1FA"), Color.Hex("FFFFFF"), Color.Hex("6C8CB5"));
    public static readonly TrackLook Meadow = new(Color.Hex("CDEFD6"), Color.Hex("EFFBF1"), Color.Hex("3E9B5E"));
    public static readonly TrackLook Sand = new(Color.Hex("FBEBC4"), Color.Hex("FFF8E6"), Color.Hex("C28B2C"));
    public static readonly TrackLook Frost = new(Color.Hex("DCEFFF"), Color.Hex("F4FAFF"), Color.Hex("4F8FD6"));
    public static readonly TrackLook Blossom = new(Color.Hex("FBE0EA"), Color.Hex("FFF3F7"), Color.Hex("C8557E"));
    public static readonly TrackLook Sunset = new(Color.Hex("FFD3B0"), Color.Hex("FFF0E2"), Color.Hex("D9573B"));
    public static readonly TrackLook Dusk = new(Color.Hex("E3D4FA"), Color.Hex("F6F0FF"), Color.Hex("6A45B8"));
}
