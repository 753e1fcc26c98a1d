namespace FormDash.Game;

/// <summary>The shop's English texts, kept wherever the chosen language has none of its own.</summary>
internal static class ShopTexts
{
    public const string Title = "Shop";
    public const string Buy_button = "Buy";
    public const string Info_close_button = "OK";
    public const string Star_price = "Unlocks at {0} {1}";
    public const string Not_bought = "Not bought yet";
    public const string None_owned = "None owned";
    public const string Already_bought = "Already bought";
    public const string Bundle_have = "Bought{0}";
    public const string Have = "Owned: {0}";
    public const string Not_saved = "Purchases cannot be saved on this device";
}
