/*
 * Prepares a save through a callback or a storage object, starts the real menu on it and taps the
 * controls a player would use. The results are then read from memory with True, from the stored
 * record with Get, or from both, since a grant has to hold in each. ShopRun and MenuFixture do the
 * starting, tapping and reading.
 */
using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>Grants on the real menu (a challenge's reward, a chest's prize, the offer, a purchase) keep every total a
/// save can hold, refuse amounts below 0, and a save that fails is told to the player.</summary>
public class GrantLimitTests
{
    /// <summary>
    /// The expected totals are written in terms of this limit, so the rows follow it if it changes.
    /// </summary>
    private const float Max = SaveLoad.MaxTotal;

    [Theory]
    [InlineData(25f, 10f, 35f)]
    [InlineData(3e38f, 10f, Max)]      // a reward no total can take: the coins stop at the largest total kept
    [InlineData(100f, Max - 20, Max)]
    [InlineData(-50f, 10f, 10f)]       // a reward below 0 is refused
    public void A_claimed_reward_keeps_the_coins_within_what_a_save_holds(float reward, float coins, float expected)
    {
        using var shop = ShopRun.Start(sl =>
        {
            sl.Set(ref sl.data.Coins, coins);
            var slot = sl.data.Challenges[0];
            // State 2 makes the reward of slot 0 ready to claim, so the tap below pays it out
            // without a run being played.
            sl.Set(ref slot.state, 2);
            sl.Set(ref slot.reward, reward);
        });
        shop.Run.Tap("Challenges button");
        shop.Run.Seconds(0.5f);
        shop.Run.Tap("Claim button 0");

        Assert.Equal(expected, shop.True(shop.D.Coins));
        Assert.Equal(expected, shop.Saved().Get(shop.Saved().data.Coins));
        // The next save still goes through.
        shop.Sl.Save(false);
        Assert.Equal(expected, shop.Saved().Get(shop.Saved().data.Coins));
        Assert.DoesNotContain(shop.Run.Lines, l => l.StartsWith("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void Chest_prizes_and_the_offer_stop_at_the_largest_total_kept()
    {
        using var fx = new MenuFixture(save: sl =>
        {
            // Both totals start 1 short of the limit, so a single grant above 1 would already pass
            // it.
            sl.Set(ref sl.data.Stars, Max - 1);
            sl.Set(ref sl.data.Coins, Max - 1);
            sl.Set(ref sl.data.SurpriseChests, 6);
            sl.Set(ref sl.data.Trys_for_offer, 10);
        }, ads: "instant", seed: 4);
        fx.Ready();
        fx.Tap("Chest button");
        // One round for each of the six chests in the save. The prize has to be closed before the
        // next chest can be opened, hence the two waits.
        for (var i = 0; i < 6; i++)
        {
            Assert.True(fx.Until(() => fx.Reachable("Open chest button"), 2f));
            fx.Tap("Open chest button");
            Assert.True(fx.Until(() => fx.Reachable("Prize close button"), 2f));
            fx.Tap("Prize close button");
        }
        Assert.True(fx.Until(() => fx.Reachable("Offer button"), 2f));
        fx.Tap("Offer button");
        fx.Frames(3);

        var stored = fx.Stored();
        Assert.Equal(0f, stored.Get(stored.data.Trys_for_offer)); // the offer was granted
        Assert.Equal(Max, stored.Get(stored.data.Stars));
        Assert.Equal(Max, stored.Get(stored.data.Coins));
    }

    [Fact]
    public void A_purchase_that_cannot_be_saved_is_kept_in_memory_and_the_shop_says_so()
    {
        var storage = new MemoryStorage();
        using var fx = new MenuFixture(storage: storage);
        fx.Ready();
        fx.Sl.Set(ref fx.Sl.data.Coins, 100);
        fx.Tap("Shop button");
        fx.Seconds(0.5f);
        Assert.False(fx.Find("Not saved").ActiveInHierarchy);

        // Set after the menu has started, so the writes of the first launch go through and the
        // purchase is the step that fails; the high number makes repeated tries fail too.
        storage.FailingWrites = 1000;
        var buy = fx.Scene.FindComponent<ShopPanel>()!.items[0]!.Transform.Find("Buy")!.GameObject;
        fx.Runtime.Input.Tap(Ui.CentreOf(buy));
        fx.Frames(1);

        Assert.Equal(1f, fx.True(fx.Sl.data.Products[0].count));
        // 100 coins less the price of 30 leave 70: the purchase stands in memory although the
        // write failed.
        Assert.Equal(70f, fx.True(fx.Sl.data.Coins));
        Assert.True(fx.Find("Not saved").ActiveInHierarchy);
        Assert.Equal("Purchases cannot be saved on this device", fx.Find("Not saved").GetComponent<Text>()!.Value);
        Assert.True(fx.Mm.IsProgressUnsaved);
        Assert.True(fx.Mm.No_save_text!.GameObject.ActiveSelf);
        // The failed write must reach the player as a notice, not the log as an exception.
        Assert.Equal(0, fx.Log.ExceptionCount);
    }
}
