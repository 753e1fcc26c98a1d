using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The colours of the game world.</summary>
internal static class Palette
{
    public static readonly Color Sky = Color.Hex("9ED8FF");

    public static Color OfForm(Form form) => form switch
    {
        Form.Pillar => Color.Hex("FF6B6B"),
        Form.Cube => Color.Hex("1FB5A8"),
        _ => Color.Hex("8E5CF0"),
    };

    public static readonly Color Wall = Color.Hex("8593AD");

    /// <summary>A frame: a wall with a gate's hole that scores nothing.</summary>
    public static readonly Color Frame = Color.Hex("5E6B88");
    public static readonly Color Star = Color.Hex("FFE14D");
    public static readonly Color BigStar = Color.Hex("FF9F1C");
    public static readonly Color Coin = Color.Hex("F5B700");
    public static readonly Color Chest = Color.Hex("B5651D");
    public static readonly Color ChestBand = Color.Hex("FFD166");
    public static readonly Color Ice = Color.Hex("7FDBFF");
    public static readonly Color Crystal = Color.Hex("B388FF");
    public static readonly Color Crate = Color.Hex("C47A3A");
    public static readonly Color CrateBand = Color.Hex("7A4A22");

    /// <summary>The colour of shadows on the ground (drawn unlit, see-through).</summary>
    public static readonly Color Shadow = Color.Hex("06061A");
}
