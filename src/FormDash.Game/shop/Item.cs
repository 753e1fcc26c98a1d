namespace FormDash.Game;

/// <summary>One shop item, set in the menu scene with true values; its index in the shop's item list is the
/// product id. The shop's load turns its numbers into offset values of the current base.</summary>
public class Item
{
    /// <summary>Shown in the shop slot; not translated.</summary>
    public string Title = "";

    /// <summary>Info text; replaced by the chosen language's product info.</summary>
    public string Info = "";

    /// <summary>Stars the player must hold before the item can be bought; nothing is paid from it.</summary>
    public float StarPrice;

    /// <summary>The price, paid in the currency <see cref="PriceType"/> names.</summary>
    public float CoinPrice;

    /// <summary>0: coins, 1: stars, anything else: not for sale.</summary>
    public float PriceType;

    /// <summary>0 or 3: consumable, 1: bundle, 2: one-time item.</summary>
    public float ItemType;

    /// <summary>Copied into the owned product: whether and when it gets a button during a run.</summary>
    public float button_use;

    /// <summary>Copied into the owned product: its strength.</summary>
    public float effect;

    /// <summary>For a bundle: entry j is the amount added to product j on purchase.</summary>
    public float[] Purchase = [];
}
