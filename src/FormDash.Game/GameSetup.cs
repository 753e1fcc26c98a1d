using FormDash.Engine;

namespace FormDash.Game;

/// <summary>Registers the game's scenes and services with a runtime.</summary>
public static class GameSetup
{
    /// <summary>Registers scene 0 (the menu), scene 1 (the game) and scene 2 (the track viewer), sets the local advertising and game
    /// services in the options' modes, and adds the autoplay bot to every scene when asked; answers true (the game's scenes are there).</summary>
    public static bool Install(Runtime runtime, GameOptions options)
    {
        AllowCopiedLists();
        runtime.Scenes.Register(MenuScene.Index, MenuScene.Name, MenuScene.Build);
        runtime.Scenes.Register(GameScene.Index, GameScene.Name, GameScene.Build);
        runtime.Scenes.Register(TrackViewerScene.Index, TrackViewerScene.Name, TrackViewerScene.Build);
        var mode = LocalAdvertising.ParseMode(options.Ads);
        if (mode is null) runtime.Log.Warning(GameLogSource.Ads, $"Unknown advertising mode '{options.Ads}'; using normal");
        runtime.SceneActivated += SceneMusic.Choose;
        runtime.Ads = new LocalAdvertising(runtime, mode ?? AdsMode.Normal);
        var serviceMode = LocalGameService.ParseMode(options.GameService);
        if (serviceMode is null) runtime.Log.Warning(GameLogSource.Service, $"Unknown game service mode '{options.GameService}'; using ask");
        runtime.GameService = new LocalGameService(runtime, serviceMode ?? GameServiceMode.Ask, GameServiceCatalog.Achievements);
        if (options.Autoplay)
        {
            var skill = new AutoplaySkill(options.AutoplaySkill, options.AutoplaySeed);
            runtime.SceneActivated += scene => AutoplayBot.Join(scene, skill);
        }
        return true;
    }

    /// <summary>Names the list types the game's components hold, so copies of their objects make them by plain code
    /// (a native build cannot make a list type it was not told about).</summary>
    public static void AllowCopiedLists()
    {
        CopyLists.Allow<FormShape>();
        CopyLists.Allow<Result_Challenge>();
        CopyLists.Allow<Product_button>();
        CopyLists.Allow<Text>();
        CopyLists.Allow<Button>();
        CopyLists.Allow<TrackViewerPiece>();
    }
}
