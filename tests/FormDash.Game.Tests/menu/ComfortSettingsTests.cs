using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>The comfort switches of the settings panel on the real menu, and reduced motion in a run: the switches
/// turn the host's comfort settings over (never the record's), follow a change made outside the panel, speak each
/// language, and with reduced motion the run's view keeps its width at any speed.</summary>
public class ComfortSettingsTests
{
    [Theory]
    [InlineData("Reduced motion switch", 0)]
    [InlineData("Full screen switch", 1)]
    public void A_comfort_switch_turns_its_setting_over_and_leaves_the_record_alone(string name, int index)
    {
        using var fx = new MenuFixture(save: _ => { });
        fx.Ready();
        var comfort = fx.Runtime.Comfort;
        bool Value() => index == 0 ? comfort.ReducedMotion : comfort.FullScreen;
        var changes = 0;
        comfort.Changed += () => changes++;
        var before = File.ReadAllText(Path.Combine(fx.Folder, "Data.json"));
        var bools = fx.Sl.Get((float[])fx.Sl.data.Settings_bools.Clone());

        fx.Tap("Settings button");
        Assert.True(fx.Until(() => fx.Reachable(name), 1f));
        var row = fx.Find(name);
        fx.Tap(name);
        Assert.True(Value());
        Assert.Equal("On", fx.State(row));
        fx.Tap(name);
        Assert.False(Value());
        Assert.Equal("Turn off", fx.State(row));
        Assert.Equal(2, changes);
        fx.Tap("Settings close button");
        // The panel's close writes the record, which holds no comfort setting.
        var stored = fx.Stored();
        Assert.Equal(bools, stored.Get((float[])stored.data.Settings_bools.Clone()));
        Assert.DoesNotContain("otion", before + File.ReadAllText(Path.Combine(fx.Folder, "Data.json")), StringComparison.Ordinal);
    }

    [Fact]
    public void The_switches_show_the_settings_as_they_are_at_start_and_after_a_change_outside_the_panel()
    {
        using var fx = new MenuFixture(save: _ => { }, start: false);
        fx.Runtime.Comfort.ReducedMotion = true;
        fx.Runtime.Start(MenuScene.Index);
        fx.Frames(3);
        fx.Ready();
        Assert.Equal("On", fx.State(fx.Find("Reduced motion switch")));
        Assert.NotEqual("On", fx.State(fx.Find("Full screen switch")));
        // F11 in the window switches full screen in the host; the switch follows.
        fx.Runtime.Comfort.FullScreen = true;
        fx.Frames(2);
        Assert.Equal("On", fx.State(fx.Find("Full screen switch")));
    }

    [Theory]
    [InlineData("English", "Reduced motion", "Full screen")]
    [InlineData("German", "Weniger Bewegung", "Vollbild")]
    [InlineData("Russian", "Меньше движения", "Полный экран")]
    public void The_comfort_switches_speak_the_menus_language(string device, string calm, string full)
    {
        // A first launch takes the device's language.
        using var fx = new MenuFixture(device: device);
        fx.Ready();
        Assert.Equal(calm, fx.Find("Reduced motion switch").GetComponentInChildren<Text>()!.Value);
        Assert.Equal(full, fx.Find("Full screen switch").GetComponentInChildren<Text>()!.Value);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_reduced_motion_the_runs_view_keeps_its_width_at_any_speed(bool calm)
    {
        using var run = new GameRun(seed: 3, ads: "none");
        run.Runtime.Comfort.ReducedMotion = calm;
        run.Ready();
        var mgs = run.Mgs;
        mgs.StartMoving();
        mgs.Speed = 10;
        run.Frames(2);
        var fov = run.Scene.MainCamera!.FieldOfView;
        if (calm) Assert.Equal(CameraFollow.BaseFieldOfView, fov);
        else Assert.Equal(CameraFollow.FieldOfViewAt(mgs.Speed), fov, 2);
        Assert.True(calm || fov > CameraFollow.BaseFieldOfView + 5);
    }
}
