namespace FormDash.Game.Tests;

public class DebugOverlayTests
{
    [Fact]
    public void The_overlay_shows_the_run_state_in_its_fixed_format()
    {
        using var fx = GameFixture.Started();
        fx.Mgs.CloseOrOpenDebug();
        Assert.True(fx.Mgs.DebugText.GameObject.ActiveSelf);
        fx.Frames(1);
        var lines = fx.Mgs.DebugText.Value.Split("\r\n");
        Assert.Equal("DebugMode=True, ", lines[0]);
        Assert.Equal("Left_value=0, Current_form=1, Right_value=2, ", lines[4]);
        Assert.Equal("Move=False, ", lines[5]);
        Assert.Equal("Speed=3, ", lines[6]);
        Assert.Equal("Multiplication=1, ", lines[7]);
        Assert.Equal("Continued=0, ", lines[8]);
        Assert.Equal("Tracks.Count=6, ", lines[9]);
        Assert.Equal("frameCount=2, ", lines[12]);
        Assert.Equal("settings_bools[1]=False", lines[15]);
        Assert.Equal("[press to freeze]", lines[^1]);
    }

    [Fact]
    public void Holding_the_freeze_control_stops_the_text_and_releasing_it_lets_it_move()
    {
        using var fx = GameFixture.Started();
        fx.Mgs.CloseOrOpenDebug();
        fx.Frames(1);
        fx.Mgs.FreezeDebugOn();
        var frozen = fx.Mgs.DebugText.Value;
        Assert.EndsWith("\r\n[take off to unfreeze]", frozen);
        fx.Mgs.StartMoving();
        fx.Frames(5);
        Assert.Equal(frozen, fx.Mgs.DebugText.Value);
        fx.Mgs.FreezeDebugOff();
        Assert.EndsWith("\r\n[press to freeze]", fx.Mgs.DebugText.Value);
        fx.Frames(1);
        Assert.Contains("Move=True", fx.Mgs.DebugText.Value);
    }

    [Fact]
    public void Toggling_twice_restores_the_overlay_and_a_hidden_overlay_is_not_refreshed()
    {
        using var fx = GameFixture.Started();
        fx.Mgs.CloseOrOpenDebug();
        fx.Mgs.CloseOrOpenDebug();
        Assert.False(fx.Mgs.DebugMode);
        Assert.False(fx.Mgs.DebugText.GameObject.ActiveSelf);
        fx.Frames(3);
        Assert.Equal("", fx.Mgs.DebugText.Value);
    }
}
