using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>The run's debug overlay belongs to the developer switch (F3, the host's --debug), not to the player's HUD.</summary>
public class DeveloperSwitchTests
{
    [Fact]
    public void The_players_HUD_has_no_debug_control_and_F3_switches_the_overlay_with_the_developer_switch()
    {
        using var run = new GameRun();
        run.Ready();
        var mgs = run.Mgs;
        Assert.False(run.Runtime.DeveloperMode);
        Assert.False(mgs.DebugText.GameObject.ActiveInHierarchy);
        Assert.Null(run.Scene.Find("Debug button"));

        run.Key(Key.F3);
        run.Frames(1);
        Assert.True(run.Runtime.DeveloperMode);
        Assert.True(mgs.DebugMode);
        Assert.True(mgs.DebugText.GameObject.ActiveInHierarchy);
        Assert.StartsWith("DebugMode=True", mgs.DebugText.Value);

        run.Key(Key.F3);
        run.Frames(1);
        Assert.False(run.Runtime.DeveloperMode);
        Assert.False(mgs.DebugText.GameObject.ActiveInHierarchy);
        Assert.Empty(run.Problems);
    }

    [Fact]
    public void With_the_switch_on_from_the_start_every_game_scene_shows_the_overlay_and_F3_works_under_a_cover()
    {
        using var run = new GameRun(startScene: MenuScene.Index);
        run.Runtime.DeveloperMode = true;
        run.Runtime.Scenes.LoadScene(GameScene.Index);
        run.Frames(2);
        var mgs = run.Mgs;
        Assert.True(mgs.DebugMode);
        Assert.True(mgs.DebugText.GameObject.ActiveInHierarchy);

        // The developer key is not a player's control: the cover over the scene's start does not block it.
        Assert.True(mgs.Front_panel.GetComponent<CanvasGroup>()!.Alpha > 0.5f);
        run.Key(Key.F3);
        run.Frames(1);
        Assert.False(mgs.DebugText.GameObject.ActiveInHierarchy);
    }
}
