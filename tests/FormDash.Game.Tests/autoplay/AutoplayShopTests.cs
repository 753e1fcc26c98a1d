using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>The bot in the shop and with the boosters: on a save with coins and stars it buys what it can afford in
/// the menu, keeps stars for a continue, and in the run presses the boosters it owns.</summary>
public class AutoplayShopTests
{
    [Fact]
    public void The_bot_buys_boosters_it_can_afford_and_uses_them_in_the_run()
    {
        using var run = new GameRun(seed: 4, ads: "instant", autoplay: true, startScene: MenuScene.Index, gameService: "offline");
        var sl = Stores.Make(run.Folder);
        Assert.True(sl.Load());
        sl.Set(ref sl.data.Coins, 200);
        sl.Set(ref sl.data.Stars, 160);
        sl.Save(false);
        var purchases = 0;
        run.Runtime.Sounds.Played += cue => { if (cue == "purchase") purchases++; };
        run.Runtime.Scenes.LoadScene(MenuScene.Index);

        Assert.True(run.Until(() => run.Scene.Index == GameScene.Index && run.Mgs.IsStarted, 30f), "the bot never left the menu");
        var bought = run.Store.data.Products.Select(p => run.Store.Get(p.count)).ToArray();
        var spentCoins = 200 - run.Store.Get(run.Store.data.Coins);
        var stars = run.Store.Get(run.Store.data.Stars);
        Assert.InRange(purchases, 1, AutoplayBot.PurchasesPerVisit);
        Assert.Equal(purchases, bought.Sum(c => c > 0 ? 1 : 0));
        Assert.True(spentCoins > 0);
        Assert.True(stars >= AutoplayBot.StarReserve, $"the bot spent the stars it keeps for a continue ({stars} left)");

        // In the run it presses what it owns: the counts go down.
        var used = run.Until(() => run.Store.data.Products.Select(p => run.Store.Get(p.count)).Sum() < bought.Sum(), 60f);
        Assert.True(used, "the bot used none of its boosters");
        Assert.Equal(0, run.Log.ExceptionCount);
    }
}
