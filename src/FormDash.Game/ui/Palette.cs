using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The colours of the game world. The colours that tell things apart (the three forms, each form's colour
/// against the wall it marks, the frame and the form panels, the freezer against a crystal) stay apart for colour-blind
/// players as well: a test holds every such pair to a least distance under simulated protanopia, deuteranopia and
/// tritanopia.</summary>
internal static class Palette
{
    public static readonly Color Sky = Color.Hex("9ED8FF");

    public static Color OfForm(Form form) => form switch
    {
        Form.Pillar => Color.Hex("FF5342"),
        Form.Cube => Color.Hex("1FB5A8"),
        _ => Color.Hex("9165E7"),
    };

    /// <summary>A neutral grey, so the forms' trims and signs on it stand out in every kind of colour vision.</summary>
    public static readonly Color Wall = Color.Hex("666666");

    /// <summary>A frame: a wall with a gate's hole that scores nothing.</summary>
    public static readonly Color Frame = Color.Hex("595959");

    /// <summary>The form panels of the control panel, which show the forms' silhouettes in their colours.</summary>
    public static readonly Color FormPanel = Color.Hex("F4F7FB");
    public static readonly Color Star = Color.Hex("FFE14D");
    public static readonly Color BigStar = Color.Hex("FF9F1C");
    public static readonly Color Coin = Color.Hex("F5B700");
    public static readonly Color Chest = Color.Hex("B5651D");
    public static readonly Color ChestBand = Color.Hex("FFD166");
    public static readonly Color Ice = Color.Hex("A8ECFF");
    public static readonly Color Crystal = Color.Hex("B388FF");
    public static readonly Color Crate = Color.Hex("C47A3A");
    public static readonly Color CrateBand = Color.Hex("7A4A22");

    /// <summary>The dark gaps between a crate's planks and its cracks.</summary>
    public static readonly Color CrateSeam = Color.Hex("3E2410");
}
