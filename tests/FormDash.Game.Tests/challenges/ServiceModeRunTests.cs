namespace FormDash.Game.Tests;

/// <summary>Every mode of the local game service through the real menu and a run played by the bot: the first
/// launch's menu, a run in which a star meets the star keeper and the record rises, and the menu again.</summary>
public class ServiceModeRunTests
{
    [Theory]
    [InlineData("ask", true, 1f, true)]        // the bot answers the question with "Sign in"
    [InlineData("signed-in", true, 1f, true)]
    [InlineData("late", true, 1f, true)]
    [InlineData("fail", true, 3f, false)]
    [InlineData("offline", false, 0f, false)]
    public void A_run_and_the_menu_after_it_report_and_announce_as_the_mode_says(string mode, bool signedIn, float starKeeper, bool posted)
    {
        using var r = new GameRun(autoplay: true, startScene: MenuScene.Index, gameService: mode);
        Assert.True(r.Until(() => r.Scene.Index == GameScene.Index, 20f), "the bot never got past the menu");
        var menuList = signedIn ? 3 : 0;

        Assert.True(r.Until(() => r.Scene.FindWithTag("Player") is not null && r.Mgs.IsDataLoaded, 5f));
        var sl = r.Mgs.sl;
        Assert.Equal(menuList, sl.data.Achivements.Length);
        sl.Set(ref sl.data.Stars, GameServiceCatalog.StarKeeperStars - 1);
        Assert.True(r.Until(() => sl.Get(sl.data.Stars) >= GameServiceCatalog.StarKeeperStars && sl.Get(sl.data.Record) >= 2, 90f),
            "the bot picked no star or set no record");
        r.Frames(2);

        r.Runtime.Scenes.LoadScene(MenuScene.Index);
        r.Frames(4);
        var menu = r.Scene.FindComponent<Main_menu>()!;
        var record = menu.sl.Get(menu.sl.data.Record);
        Assert.True(record >= 2);
        if (signedIn) Assert.Equal(starKeeper, menu.sl.Get(menu.sl.data.Achivements[0].state));
        else Assert.Empty(menu.sl.data.Achivements);
        Assert.Equal(starKeeper == 1, r.GameService.Profile.UnlockOf(GameServiceIds.achievement_star_keeper) is not null);
        Assert.Equal(posted ? [(long)record] : [], r.GameService.Profile.Scores.Select(s => s.Score));
        Assert.Equal(signedIn, menu.Buttons[5].Interactable);
        Assert.DoesNotContain(r.Lines, l => l.StartsWith("Exception", StringComparison.Ordinal));
    }
}
