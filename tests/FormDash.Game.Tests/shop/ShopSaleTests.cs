/*
 * Buys items in the running shop and compares what the player then owns and has left with what the
 * catalogue promises. A test picks an item by its properties, has ShopRun.Start write a save with
 * balances around that item's price, opens the panel and looks at Buy or taps it. Balances and
 * counts sit in the save in a stored form, so they go in through Set and come out through Get.
 * Count reads the menu's live data, while SavedCount loads the file from disk and so also proves
 * the sale was saved.
 */
using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>Sales of the real shop as the menu sets it up from the catalogue (nothing set by hand after the start):
/// the currency a price is paid in, the catalogue's thresholds and bundles, one-time items, and owned counts that an
/// odd save left below 0.</summary>
public class ShopSaleTests
{
    private static readonly Item[] Catalogue = ShopItems.Catalogue();

    /// <summary>
    /// Gives -1 when nothing matches, and the Catalogue[id] that follows then throws, so a
    /// catalogue without such an item fails the test instead of passing it unnoticed.
    /// </summary>
    private static int FirstOf(Func<Item, bool> pick) => Array.FindIndex(Catalogue, i => pick(i));

    [Fact]
    public void A_star_priced_item_is_paid_in_stars_by_a_player_who_has_exactly_its_price_and_shows_the_star()
    {
        var id = FirstOf(i => i.PriceType == ShopItems.Stars && i.StarPrice == 0);
        var price = Catalogue[id].CoinPrice;
        using var shop = ShopRun.Start(sl =>
        {
            sl.Set(ref sl.data.Stars, price);
            sl.Set(ref sl.data.Coins, 500);
        });
        shop.Open();
        Assert.True(shop.Slot(id).Transform.Find("Star image")!.GameObject.ActiveSelf);
        Assert.False(shop.Slot(id).Transform.Find("Coin image")!.GameObject.ActiveSelf);

        shop.TapBuy(id);

        Assert.Equal(1, shop.Count(id));
        Assert.Equal(0, shop.True(shop.D.Stars));
        Assert.Equal(500, shop.True(shop.D.Coins));
        Assert.Equal(1, shop.SavedCount(id));
    }

    [Fact]
    public void The_catalogues_own_thresholds_turn_buy_on_from_the_threshold_up()
    {
        foreach (var stars in new[] { -1f, 0f })
        {
            using var shop = ShopRun.Start(sl => sl.Set(ref sl.data.Coins, 5000));
            var withThreshold = Enumerable.Range(0, Catalogue.Length).Where(i => Catalogue[i].StarPrice > 0).ToArray();
            Assert.NotEmpty(withThreshold);
            foreach (var id in withThreshold)
            {
                // One below the threshold in the first round, exactly on it in the second: with a
                // threshold of 30, 29 stars must leave Buy off and 30 turn it on.
                shop.Sl.Set(ref shop.D.Stars, Catalogue[id].StarPrice + stars);
                shop.Open();
                Assert.Equal(stars >= 0, shop.Buy(id).Interactable);
                shop.Run.Key(Key.Escape);
                shop.Run.Seconds(0.4f);
            }
        }
    }

    [Fact]
    public void Every_bundle_of_the_catalogue_adds_its_own_amounts()
    {
        for (var id = 0; id < Catalogue.Length; id++)
        {
            if (Catalogue[id].ItemType != ItemTypes.Bundle) continue;
            var bundle = Catalogue[id];
            using var shop = ShopRun.Start(sl =>
            {
                sl.Set(ref sl.data.Coins, bundle.PriceType == ShopItems.Coins ? bundle.CoinPrice : 0);
                // Stars must meet the threshold and, for a bundle priced in stars, the price too,
                // so the larger is given: threshold 20 and price 50 give 50.
                sl.Set(ref sl.data.Stars, Math.Max(bundle.StarPrice, bundle.PriceType == ShopItems.Stars ? bundle.CoinPrice : 0));
            });
            shop.Open();
            shop.TapBuy(id);
            // Purchase[j] is the amount of product j, and the bundle itself counts as one more
            // owned. The whole array is compared, so an amount given to a wrong product fails too.
            var expected = new float[Catalogue.Length];
            for (var j = 0; j < bundle.Purchase.Length; j++) expected[j] += bundle.Purchase[j];
            expected[id] += 1;
            Assert.Equal(expected, Enumerable.Range(0, Catalogue.Length).Select(shop.SavedCount).ToArray());
        }
    }

    [Fact]
    public void An_owned_one_time_item_refuses_a_second_sale_while_the_player_could_pay_for_it()
    {
        var id = FirstOf(i => i.ItemType == ItemTypes.OneTime);
        using var shop = ShopRun.Start(sl =>
        {
            sl.Set(ref sl.data.Coins, 10 * Catalogue[id].CoinPrice);
            sl.Set(ref sl.data.Stars, Catalogue.Max(i => i.StarPrice));
            ShopRun.Own(sl, id, 1);
        });
        shop.Open();
        Assert.False(shop.Buy(id).Interactable);
        // Called on the panel directly, since a tap on the disabled button would not show that the
        // sale itself also refuses.
        shop.Sp.Buy(id);
        Assert.Equal(1, shop.Count(id));
        Assert.Equal(10 * Catalogue[id].CoinPrice, shop.True(shop.D.Coins));
    }

    [Fact]
    public void Owned_counts_below_0_start_at_0_so_one_purchase_gives_one()
    {
        var set = FirstOf(i => i.ItemType == ItemTypes.OneTime);
        var booster = FirstOf(i => i.ItemType == ItemTypes.Consumable && i.PriceType == ShopItems.Coins && i.StarPrice == 0);
        using var shop = ShopRun.Start(sl =>
        {
            sl.Set(ref sl.data.Coins, Catalogue[set].CoinPrice + Catalogue[booster].CoinPrice);
            sl.Set(ref sl.data.Stars, Catalogue[set].StarPrice);
            ShopRun.Own(sl, set, -1);
            ShopRun.Own(sl, booster, -3);
        });
        // Raised to 0 by the start, before any sale. Left as they were, one purchase would give -1
        // + 1 = 0 and -3 + 1 = -2.
        Assert.Equal(0, shop.Count(set));
        Assert.Equal(0, shop.Count(booster));
        shop.Open();
        shop.TapBuy(set);
        shop.TapBuy(booster);
        Assert.Equal(1, shop.SavedCount(set));
        Assert.Equal(1, shop.SavedCount(booster));
        Assert.False(shop.Buy(set).Interactable);

        // The set bought once joins the runs.
        shop.Run.Runtime.Scenes.LoadScene(GameScene.Index);
        shop.Run.Frames(2);
        // The item's effect, cast to int, is the index of its track in AllTracks.
        var setIndex = (int)Catalogue[set].effect;
        Assert.Contains(shop.Run.Mgs.AllTracks[setIndex].Objects[0], shop.Run.Mgs.TracksToInstantiation);
    }
}
