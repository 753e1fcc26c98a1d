using FormDash.Engine;

namespace FormDash.Game.Tests;

public class AutoplayChallengeTests
{
    [Fact]
    public void The_bot_claims_a_done_challenge_in_the_menu_and_another_from_the_result_panel_then_cashes_in()
    {
        // A player who misses a gate now and then, so runs end and the held results show on the lose panel.
        using var run = new GameRun(seed: 7, ads: "instant", autoplay: true, startScene: MenuScene.Index, autoplaySkill: 0.9);
        var sl = run.Store;
        // Slot 0 is done; slot 1 needs one more star.
        ChallengeMenuFixture.StoreSet(sl, (0, 2, 1, 1, 10, 10, 25), (1, 1, 1, 1, 10, 9, 30), (2, 1, 6, 90, 3, 0, 12),
            (3, 0, 1, 1, 10, 0, 13), (4, 0, 1, 1, 10, 0, 14), (5, 0, 1, 1, 10, 0, 15));
        sl.Set(ref sl.data.ChallengesVersion, 2);
        sl.Save(false);
        run.Runtime.Scenes.LoadScene(MenuScene.Index);
        run.Frames(2);

        Assert.True(run.Until(() => run.Lines.Contains("Autoplay: claimed a challenge in the menu"), 20), "no claim in the menu");
        Assert.True(run.Until(() => run.Lines.Contains("Autoplay: claimed a challenge from the result panel"), 300), "no claim in the run: " + string.Join(" | ", run.Lines.TakeLast(30)));
        // After the run the bot goes back to the menu, where the claimed challenge is replaced free of charge.
        Assert.True(run.Until(() => run.Scene.Index == MenuScene.Index, 600), "never back in the menu");
        Assert.True(run.Until(() => run.Scene.Index == GameScene.Index && run.Mgs.IsDataLoaded, 60), "never back in a run");
        var stored = run.Store;
        Assert.DoesNotContain(stored.data.Challenges.Take(3), c => stored.Get(c.state) == 3);
        Assert.Equal(0, run.Log.ExceptionCount);
        Assert.Empty(run.Problems);
    }
}
