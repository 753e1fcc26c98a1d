using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>What the shop tells a player around a purchase, on the real menu: an item out of reach says in words how
/// much is missing and its Buy button looks out of reach, yet a press still does what Buy always did (the counter
/// pulses, nothing is taken); a purchase has its moment; a track set once bought reads "Owned"; and every track set
/// shows a view of its own place.</summary>
public class ShopFeedbackTests
{
    private static string Short(ShopRun shop, int i) => shop.Slot(i).Transform.Find("Short")!.GameObject.GetComponent<Text>()!.Value;

    private static Color BuyLook(ShopRun shop, int i) => shop.Buy(i).GetComponent<Image>()!.Color;

    [Theory]
    [InlineData("English", 18, "12 more coins")]
    [InlineData("English", 29, "1 more coin")]
    [InlineData("Russian", 18, "Не хватает 12 монет")]
    [InlineData("Russian", 29, "Не хватает 1 монеты")]
    [InlineData("German", 18, "Noch 12 Münzen")]
    public void An_item_out_of_reach_says_how_much_is_missing_and_buy_looks_out_of_reach_but_acts_as_before(string language, float coins, string words)
    {
        // COTTAW3 costs 30 coins.
        using var shop = ShopRun.Start(sl => sl.Set(ref sl.data.Coins, coins), language);
        shop.Open();
        Assert.Equal(30, shop.True(shop.Sp.price[0]));
        Assert.Equal(words, Short(shop, 0));
        Assert.Equal(shop.Sp.Buy_short_color, BuyLook(shop, 0));
        // Buy stays as the threshold and ownership leave it: pressable, and a press pulses the counter.
        Assert.True(shop.Buy(0).Interactable);
        shop.TapBuy(0);
        shop.Run.Frames(1);
        Assert.Equal(coins, shop.True(shop.D.Coins));
        Assert.Equal(0, shop.Count(0));
        Assert.Equal("Size", shop.Mm.Coins!.Transform.Parent!.GameObject.GetComponent<Animator>()!.State);

        // Enough coins: no words, the usual Buy.
        shop.Sl.Set(ref shop.D.Coins, 30);
        shop.Sp.Items_Instantiate();
        Assert.Equal("", Short(shop, 0));
        Assert.Equal(shop.Sp.Buy_color, BuyLook(shop, 0));
    }

    [Fact]
    public void A_purchase_has_its_moment_a_sound_sparks_from_its_button_and_a_swell_of_the_counter()
    {
        using var shop = ShopRun.Start(sl => sl.Set(ref sl.data.Coins, 100));
        var sounds = new List<string>();
        shop.Run.Runtime.Sounds.Played += sounds.Add;
        shop.Open();
        var burst = shop.Mm.Burst!;
        Assert.False(burst.Playing);
        shop.TapBuy(0);
        Assert.Equal(1, shop.Count(0));
        Assert.Contains("purchase", sounds);
        Assert.True(burst.Playing);
        // The sparks fly from the Buy button that was pressed.
        var from = Ui.CentreOf(shop.Buy(0).GameObject);
        var sparks = burst.Sparks.Select(s => new System.Numerics.Vector2(s.Transform.Position.X, s.Transform.Position.Y)).ToList();
        Assert.InRange(System.Numerics.Vector2.Distance(sparks.Aggregate((a, b) => a + b) / sparks.Count, from), 0f, 30f);
        Assert.Equal("Gain", shop.Mm.Coins!.Transform.Parent!.GameObject.GetComponent<Animator>()!.State);
        shop.Run.Seconds(UiBurst.Life + 0.1f);
        Assert.False(burst.Playing);
        Assert.All(burst.Sparks, s => Assert.Equal(0f, s.Color.A));
    }

    [Theory]
    [InlineData("English", "Owned")]
    [InlineData("Russian", "Куплено")]
    [InlineData("German", "Gekauft")]
    public void A_track_set_once_bought_reads_owned_in_place_of_its_price(string language, string owned)
    {
        using var shop = ShopRun.Start(sl => { ShopRun.Own(sl, 8, 1); sl.Set(ref sl.data.Coins, 0); }, language);
        shop.Open();
        var price = shop.Sp.prices[8]!;
        Assert.Equal(owned, price.Value);
        Assert.Equal(shop.Sp.Owned_color, price.Color);
        Assert.False(shop.Slot(8).Transform.Find("Coin image")!.GameObject.ActiveSelf);
        Assert.False(shop.Slot(8).Transform.Find("Star image")!.GameObject.ActiveSelf);
        Assert.Equal("", Short(shop, 8)); // nothing is missing for what is owned
        // A set not bought still shows its price in its currency.
        Assert.Equal(DisplayText.Number(ShopItems.Catalogue()[9].CoinPrice), shop.Sp.prices[9]!.Value);
    }

    [Fact]
    public void Every_track_set_shows_a_view_of_its_own_place()
    {
        using var shop = ShopRun.Start();
        shop.Open();
        var items = ShopItems.Catalogue();
        var views = new Dictionary<float, string>();
        for (var i = 0; i < items.Length; i++)
        {
            if (items[i].ItemType != ItemTypes.OneTime) continue;
            var tracks = shop.Slot(i).Transform.Find("Picture/Tracks")!;
            Assert.True(tracks.GameObject.ActiveSelf);
            var shown = tracks.Children.Where(c => c.GameObject.ActiveSelf).Select(c => c.GameObject.Name).ToArray();
            var view = Assert.Single(shown);
            Assert.Equal("Set " + DisplayText.Number(items[i].effect), view);
            views[items[i].effect] = view;
        }
        Assert.Equal(4, views.Count);
    }
}
