namespace FormDash.Game;

/// <summary>The shop's items, in product-id order: the boosters with a button in a run (0 to 4, 6 and 11), the
/// passive boosters (7 the star rescue, 14 the freeze cancel), four track sets sold once (their effect is the set's
/// index among the game scene's track sets) and two bundles. Prices follow what autoplay earns: a first booster
/// within the first few runs, a track set after about half an hour of play (see the income probe in bench/).</summary>
public static class ShopItems
{
    public const float Coins = 0, Stars = 1;
    private const float Consumable = ItemTypes.Consumable, Bundle = ItemTypes.Bundle, OneTime = ItemTypes.OneTime;

    public static Item[] Catalogue() =>
    [
        Booster("COTTAW3: clear 3", "Clears the walls and crates of the 3 pieces after the one you are on: pass them in any form.", 30, Coins, effect: 3),
        Booster("Catchers", "A golden field around you for 6 seconds catches every star, coin and chest it touches, beside you too.", 60, Stars),
        Booster("COTTAW5: clear 5", "Clears the walls and crates of the 5 pieces after the one you are on: pass them in any form.", 60, Coins, effect: 5, threshold: 150),
        Booster("OTS1: walls to coins", "Turns the walls and crates of the next piece into coins.", 40, Coins, effect: 1),
        Booster("Crystal breakers", "Breaks a crystal you touch and frees the big star inside. One is used per crystal.", 40, Stars,
            button: MainGameScript.ButtonWithCrystals),
        Pack("Starter pack", "2 × COTTAW3, 1 × Catchers and 1 × OTS1 at a lower price.", 110, Coins, [2, 1, 0, 1]),
        Booster("Multipliers A: ×2", "Doubles the next star, big star, coin or chest you pick up.", 80, Stars, effect: 2),
        Booster("Star rescue", "After a lost run with fewer than 100 stars, gives you 100 stars to continue.", 120, Coins,
            threshold: 200, type: ItemTypes.Passive, button: MainGameScript.ButtonNever),
        TrackSet("Sunset tracks", "Warm sunset pieces with crates and big stars join every run.", 600, set: 1),
        TrackSet("Timber yard tracks", "Timber pieces with crates in ones, twos and threes join every run.", 700, set: 2, threshold: 300),
        Pack("Crystal pack", "2 × COTTAW5, 3 × Crystal breakers and 1 × Multipliers A.", 220, Coins, [0, 0, 2, 0, 3, 0, 1], threshold: 200),
        Booster("Multipliers B: ×3", "Triples the next star, big star, coin or chest you pick up.", 150, Stars, effect: 3, threshold: 300),
        TrackSet("Crystal cave tracks", "Crystal pieces with crystals and spikes that narrow the lane join every run.", 800, set: 3, threshold: 600),
        TrackSet("Rush tracks", "Rush pieces with narrow frames in quick succession join every run.", 900, set: 4, threshold: 900),
        Booster("Control defrost", "Cancels the freeze of a control freezer the moment you touch it.", 50, Coins,
            type: ItemTypes.Passive, button: MainGameScript.ButtonNever),
    ];

    private static Item Booster(string title, string info, float price, float currency, float effect = 0, float threshold = 0,
        float type = Consumable, float button = MainGameScript.ButtonAlways) => new()
    {
        Title = title, Info = info, CoinPrice = price, PriceType = currency, StarPrice = threshold,
        ItemType = type, button_use = button, effect = effect,
    };

    private static Item Pack(string title, string info, float price, float currency, float[] purchase, float threshold = 0) => new()
    {
        Title = title, Info = info, CoinPrice = price, PriceType = currency, StarPrice = threshold,
        ItemType = Bundle, button_use = MainGameScript.ButtonNever, Purchase = purchase,
    };

    private static Item TrackSet(string title, string info, float price, int set, float threshold = 0) => new()
    {
        Title = title, Info = info, CoinPrice = price, PriceType = Coins, StarPrice = threshold,
        ItemType = OneTime, button_use = MainGameScript.ButtonNever, effect = set,
    };
}
