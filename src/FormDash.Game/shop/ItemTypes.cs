namespace FormDash.Game;

/// <summary>The kinds of shop item (<see cref="Item.ItemType"/>, true values).</summary>
public static class ItemTypes
{
    /// <summary>Each purchase adds 1 to the owned count; a booster with a button in a run.</summary>
    public const float Consumable = 0;

    /// <summary>A purchase adds 1 to its own count and its <see cref="Item.Purchase"/> amounts to other products.</summary>
    public const float Bundle = 1;

    /// <summary>Bought once; a track set while owned.</summary>
    public const float OneTime = 2;

    /// <summary>Each purchase adds 1; used by the run on its own (the star rescue, the freeze cancel).</summary>
    public const float Passive = 3;
}
