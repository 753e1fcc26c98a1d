/*
 * Checks the text of the debug overlay line by line. Tests open it with CloseOrOpenDebug and then
 * run a frame, because frames refresh the text, and only while the overlay is open and not frozen.
 * Lines are parted by "\r\n" and read by position, so adding or moving a line of the overlay
 * shifts the indexes used here.
 */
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
        // Starting the fixture ran the first frame and Frames(1) the second, hence 2.
        Assert.Equal("frameCount=2, ", lines[12]);
        Assert.Equal("settings_bools[1]=False", lines[15]);
        Assert.Equal("[press to freeze]", lines[^1]);
    }

    [Fact]
    public void Every_placeholder_of_the_overlay_shows_its_own_value()
    {
        using var fx = GameFixture.Started();
        // Neighbouring values are made to differ, such as Multiplication 3 and Continued 2, so two
        // exchanged placeholders would show.
        fx.Mgs.IsShowingInfo1 = true;
        fx.Mgs.settings_bools = [true, false, true];
        fx.Mgs.Speed = 4.5f;
        fx.Sl.Set(ref fx.Mgs.Multiplication, 3);
        fx.Sl.Set(ref fx.Mgs.Continued, 2);
        fx.Mgs.CloseOrOpenDebug();
        fx.Frames(1);
        var lines = fx.Mgs.DebugText.Value.Split("\r\n");
        Assert.StartsWith("FPS=", lines[11]);
        // The figure after the label is not fixed by this test, so it is cut off before the whole
        // text is compared.
        lines[11] = "FPS=";
        Assert.Equal(
            [
                "DebugMode=True, ", "IsTransformation=False, ", "IsShowingInfo1=True, ", "IsShowingInfo2=False, ",
                "Left_value=0, Current_form=1, Right_value=2, ", "Move=False, ", "Speed=4.5, ", "Multiplication=3, ",
                "Continued=2, ", "Tracks.Count=6, ", "IsStartRestarting=False, ", "FPS=", "frameCount=2, ",
                "renderedFrameCount=0, ", "settings_bools[0]=True, ", "settings_bools[1]=False", "[press to freeze]",
            ],
            lines);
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
        // Moving changes a shown value, so equal text after five frames proves the freeze.
        // Releasing changes the last line at once, while Move=True needs the next frame.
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
        // No frame runs between the two toggles, so the text is still empty, and frames with the
        // overlay hidden must not fill it.
        fx.Mgs.CloseOrOpenDebug();
        Assert.False(fx.Mgs.DebugMode);
        Assert.False(fx.Mgs.DebugText.GameObject.ActiveSelf);
        fx.Frames(3);
        Assert.Equal("", fx.Mgs.DebugText.Value);
    }
}
