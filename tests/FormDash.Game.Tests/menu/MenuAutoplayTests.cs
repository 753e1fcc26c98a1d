using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>The bot plays the menu too: it opens the chests it owns, claims the offer, and comes back to the menu
/// after lost runs, through the real controls.</summary>
public class MenuAutoplayTests
{
    [Fact]
    public void The_bot_opens_every_chest_claims_the_offer_and_comes_back_to_the_menu_after_lost_runs()
    {
        using var fx = new MenuFixture(save: sl =>
        {
            sl.Set(ref sl.data.SurpriseChests, 3);
            sl.Set(ref sl.data.Trys_for_offer, 10);
        }, ads: "instant", gameService: "ask", autoplay: true, autoplaySkill: 0.6, seed: 9);
        // A clumsy bot (it chooses a wrong form now and then), so runs are lost soon; a first launch's sign-in
        // question comes first.

        var chestsOpened = false;
        var offerClaimed = false;
        var gameVisits = 0;
        var lastScene = -1;
        for (var i = 0; i < (int)(300 / MenuFixture.Frame) && !(chestsOpened && offerClaimed && fx.MenuStarts >= 3); i++)
        {
            fx.Runtime.Frame(MenuFixture.Frame);
            var scene = fx.Scene;
            if (scene.Index != lastScene && scene.Index == GameScene.Index) gameVisits++;
            lastScene = scene.Index;
            if (scene.Index != MenuScene.Index || !fx.Mm.IsDataLoaded) continue;
            chestsOpened |= fx.True(fx.Sl.data.SurpriseChests) == 0 && fx.True(fx.Sl.data.Stars) + fx.True(fx.Sl.data.Coins) > 0;
            offerClaimed |= fx.True(fx.Sl.data.Trys_for_offer) == 0;
        }
        Assert.True(chestsOpened, "the chests were not opened");
        Assert.True(offerClaimed, "the offer was not claimed");
        // A first launch starts the menu twice; a third start is the bot coming back from the game.
        Assert.True(gameVisits >= 1 && fx.MenuStarts >= 3, $"{gameVisits} visits of the game scene, {fx.MenuStarts} menu starts");
        Assert.Equal(0, fx.Log.ExceptionCount);
        Assert.Empty(fx.Problems);
    }

    [Fact]
    public void While_every_video_fails_the_bot_tries_the_offer_a_few_times_and_then_plays()
    {
        using var fx = new MenuFixture(save: sl => sl.Set(ref sl.data.Trys_for_offer, 10), ads: "fail", autoplay: true, seed: 4);
        var ads = (LocalAdvertising)fx.Runtime.Ads!;
        Assert.True(fx.Until(() => fx.Scene.Index == GameScene.Index, 60f), $"no run started; the offer was pressed {ads.ShowCount} times");
        Assert.InRange(ads.ShowCount, 1, AutoplayBot.MenuRetries);
        Assert.Equal(0, fx.Log.ExceptionCount);
    }
}
