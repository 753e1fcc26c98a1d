using FormDash.Engine;

namespace FormDash.Game;

/// <summary>The music of each scene: the run's loop in the game, the menu's everywhere else.</summary>
internal static class SceneMusic
{
    public static void Choose(Scene scene) => scene.Runtime.Sounds.PlayMusic(scene.Index == GameScene.Index ? "run" : "menu");
}
