using System.Numerics;
using FormDash.Desktop;
using FormDash.Engine;

namespace FormDash.Desktop.Tests;

/// <summary>The host's effects: raised effects live for their time and go, a flood of them stays within the pools,
/// a shake moves the view only while it lasts and a flash names its object only while it lasts.</summary>
public class EffectsRendererTests
{
    [Fact]
    public void Bursts_sparkles_and_rising_texts_live_their_time_and_a_flood_stays_in_the_pools()
    {
        var runtime = new Runtime();
        using var effects = new EffectsRenderer(runtime);
        runtime.Effects.Burst(Vector3.Zero, Color.White);
        runtime.Effects.Sparkle(Vector3.One, Color.White);
        runtime.Effects.Rise(Vector3.One, "+5", Color.White);
        Assert.Equal(16 + 10 + 1, effects.Alive);
        effects.Step(null, 0.3f);
        Assert.True(effects.Alive > 0);
        for (var i = 0; i < 20; i++) effects.Step(null, 0.1f);
        Assert.Equal(0, effects.Alive);

        for (var i = 0; i < 500; i++) runtime.Effects.Burst(new Vector3(0, 0, i), Color.White);
        for (var i = 0; i < 100; i++) runtime.Effects.Rise(Vector3.Zero, "+1", Color.White);
        Assert.InRange(effects.Alive, 1, 192 + 12);
    }

    [Fact]
    public void A_shake_and_a_flash_last_a_moment()
    {
        var runtime = new Runtime();
        using var effects = new EffectsRenderer(runtime);
        var body = Scene.CreateTemplate("Body");
        runtime.Effects.Shake();
        runtime.Effects.Flash(body, Color.White);
        effects.Step(null, 0.05f);
        Assert.NotEqual(Vector3.Zero, effects.ShakeOffset);
        Assert.Same(body, effects.FlashTarget);
        Assert.InRange(effects.FlashAmount, 0.5f, 1f);
        effects.Step(null, EffectsRenderer.FlashLife);
        Assert.Equal(Vector3.Zero, effects.ShakeOffset);
        Assert.Null(effects.FlashTarget);
        Assert.Equal(0f, effects.FlashAmount);
    }

    /// <summary>A flash on an object of the scene left behind is not kept past the switch: the object would hold its
    /// whole scene alive.</summary>
    [Fact]
    public void A_new_scene_lets_go_of_the_last_scenes_flash_target()
    {
        var runtime = new Runtime();
        using var effects = new EffectsRenderer(runtime);
        var target = FlashInScene(runtime, effects);
        effects.Step(new FormDash.Engine.Scene(runtime, 1, "Next"), 0.01f);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(target.IsAlive, "the renderer still holds the last scene's flashed object");
    }

    // Apart, so that no reference to the scene or its object stays on the test's own stack.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference FlashInScene(Runtime runtime, EffectsRenderer effects)
    {
        var scene = new FormDash.Engine.Scene(runtime, 0, "Left");
        var body = scene.Create("Body");
        effects.Step(scene, 0.01f);
        runtime.Effects.Flash(body, Color.White);
        effects.Step(scene, 0.01f);
        Assert.Same(body, effects.FlashTarget);
        return new WeakReference(body);
    }

    [Fact]
    public void A_disposed_renderer_stops_listening()
    {
        var runtime = new Runtime();
        var effects = new EffectsRenderer(runtime);
        effects.Dispose();
        runtime.Effects.Burst(Vector3.Zero, Color.White);
        Assert.Equal(0, effects.Alive);
    }
}
