using System.Runtime.CompilerServices;
using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>A scene left behind is let go: once the next scene is active, nothing of the game (a service's
/// handler, a static, the scene that followed) still reaches it. A scene held on lives into the collector's oldest
/// generation, a megabyte or more each time, and the collection that finally goes through it stalls a frame.</summary>
public class SceneLifetimeTests
{
    [Fact]
    public void Every_scene_left_is_let_go_once_the_next_is_active()
    {
        using var run = new GameRun(autoplay: true, startScene: MenuScene.Index, autoplaySkill: 0.7);
        var left = new List<(string Name, WeakReference Scene)>();
        // The bot plays: from the menu to runs and back.
        for (var i = 0; i < 4; i++)
        {
            var scene = Watch(run);
            Assert.True(SwitchedFrom(run, scene.Scene), $"the bot did not leave '{scene.Name}' within two minutes");
            left.Add(scene);
            AssertLetGo(run, left);
        }
        // The track viewer and back.
        foreach (var index in new[] { TrackViewerScene.Index, MenuScene.Index })
        {
            var scene = Watch(run);
            run.Runtime.Scenes.LoadScene(index);
            Assert.True(SwitchedFrom(run, scene.Scene), $"scene {index} did not replace '{scene.Name}'");
            left.Add(scene);
            AssertLetGo(run, left);
        }
    }

    private static void AssertLetGo(GameRun run, List<(string Name, WeakReference Scene)> left)
    {
        run.Frames(1);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var held = left.Where(s => s.Scene.IsAlive).Select(s => s.Name).ToList();
        Assert.True(held.Count == 0, $"in '{run.Scene.Name}', scenes left behind are still held: {string.Join(", ", held)}");
    }

    // Apart, so that no reference to a scene stays on the test's own stack.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (string Name, WeakReference Scene) Watch(GameRun run) => (run.Scene.Name, new WeakReference(run.Scene));

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool SwitchedFrom(GameRun run, WeakReference scene) => run.Until(() => !ReferenceEquals(run.Scene, scene.Target), 120);
}
