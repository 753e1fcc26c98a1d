/*
 * Subscribes to the Played event of the runtime's sounds, collects the cue names in a list and
 * compares them with what happened in the run. One test lets the autoplay bot play and checks the
 * counts against the run's metrics; another passes gates by hand to pin down the exact order. The
 * volume tests turn slider values of 0 to 100 into fractions of 1, once through the menu's sliders
 * and once through SoundSettings.Apply alone.
 */
using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>The game raises its sound cues where things happen, picks each scene's music, and hands the settings'
/// volumes to the host.</summary>
public class SoundCueTests
{
    [Fact]
    public void ARunRaisesTheCuesOfWhatHappensInItAndTheGameSceneAsksForTheRunsMusic()
    {
        // A bot that chooses wrong now and then: swaps, gates, pickups, losses and continues.
        using var run = new GameRun(seed: 8, ads: "instant", autoplay: true, autoplaySkill: 0.8);
        var cues = new List<string>();
        run.Runtime.Sounds.Played += cues.Add;
        Assert.Equal("run", run.Runtime.Sounds.Music);
        run.Seconds(240);
        foreach (var cue in new[] { "button", "swap", "gate", "star", "crash" })
            Assert.Contains(cue, cues);
        Assert.True(cues.Contains("continue") || cues.Count(c => c == "crash") == run.Runtime.Metrics.Count("runsLost"));
        Assert.Equal(run.Runtime.Metrics.Count("runsLost"), cues.Count(c => c == "crash"));
        // A gate that beats the record raises "record" in place of "gate", so only the two
        // together match the gates passed.
        Assert.Equal(run.Runtime.Metrics.Count("gatesPassed"), cues.Count(c => c is "gate" or "record"));
        Assert.All(cues, c => Assert.Contains(c, new[] { "swap", "gate", "star", "bigstar", "coin", "chest", "freezer", "crystal", "crash", "continue", "record", "button", "purchase", "chest_open" }));

        run.Runtime.Scenes.LoadScene(MenuScene.Index);
        run.Frames(2);
        Assert.Equal("menu", run.Runtime.Sounds.Music);
    }

    [Fact]
    public void TheRecordsFanfareSoundsOnceARunWhenItBeatsTheStoredRecord()
    {
        using var run = new GameRun(seed: 9, ads: "instant");
        var mgs = run.Mgs;
        // With a stored record of 2, the third gate is the first to beat it; the fourth and fifth
        // are above it too but must sound as plain gates.
        mgs.sl.Set(ref mgs.sl.data.Record, 2);
        var cues = new List<string>();
        run.Runtime.Sounds.Played += cues.Add;
        run.Ready();
        run.Key(Key.Space);
        // Gates passed by hand: the body at each one's trigger would do the same.
        var gates = run.Scene.FindGameObjectsWithTag("Complete").Select(g => g.GetComponent<Complete>()!).Take(5).ToList();
        // GatePassed is not public and is found by its name as text, so renaming it breaks this
        // test at run time, not when compiling.
        var passed = typeof(MainGameScript).GetMethod("GatePassed", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        foreach (var gate in gates) passed.Invoke(mgs, [gate]);
        Assert.Equal(["gate", "gate", "record", "gate", "gate"], cues.Where(c => c is "gate" or "record"));
    }

    [Fact]
    public void TheMenusSlidersSetTheVolumesAsTheyMove()
    {
        using var run = new GameRun(seed: 2, startScene: MenuScene.Index);
        run.Frames(5);
        var mm = run.Scene.FindComponent<Main_menu>()!;
        Assert.Equal(SoundEvents.DefaultMusicVolume, run.Runtime.Sounds.MusicVolume, 3);
        mm.SettingsSliders[SoundSettings.MusicSlider].GetComponentInChildren<Slider>(includeInactive: true)!.Value = 25;
        mm.SettingsSliders[SoundSettings.EffectsSlider].GetComponentInChildren<Slider>(includeInactive: true)!.Value = 0;
        Assert.Equal(0.25f, run.Runtime.Sounds.MusicVolume, 3);
        Assert.Equal(0f, run.Runtime.Sounds.EffectsVolume, 3);
        // The store keeps the slider's own 25, not the 0.25 handed to the host.
        Assert.Equal(25, run.Store.Get(run.Store.data.Settings_floats[SoundSettings.MusicSlider]));
    }

    /// <summary>
    /// Index 0 sets neither volume. 250 is held to 1 and -5 to 0, and where the array is too short
    /// for a slider the defaults 0.6 and 0.8 apply.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 6, 30, 90 }, 0.3f, 0.9f)]
    [InlineData(new float[] { 6, 0, 100 }, 0f, 1f)]
    [InlineData(new float[] { 6, 250, -5 }, 1f, 0f)]
    [InlineData(new float[] { 6 }, 0.6f, 0.8f)]
    [InlineData(new float[0], 0.6f, 0.8f)]
    public void TheVolumesComeFromSettingsSlidersOneAndTwo(float[] sliders, float music, float effects)
    {
        var runtime = new Runtime(new RandomSource(1), new FileStorage(Path.GetTempPath()), new FormDash.Engine.Log());
        var sl = Stores.Make(Path.GetTempPath());
        sl.data.Settings_floats = sliders.Select(sl.ReturnValue).ToArray();
        SoundSettings.Apply(runtime, sl);
        Assert.Equal(music, runtime.Sounds.MusicVolume, 3);
        Assert.Equal(effects, runtime.Sounds.EffectsVolume, 3);
    }
}
