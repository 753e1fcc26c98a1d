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
        runtime.GameService = GameService(runtime, options);
        if (options.Daily) DailyPlay.Of(runtime).Request(options.DailyDay, launch: true);
        // A session starts over as a launch would: the services as they are made at the start.
        runtime.SessionStarted += () =>
        {
            runtime.Ads = new LocalAdvertising(runtime, mode ?? AdsMode.Normal);
            (runtime.GameService as OnlineGameService)?.StartOver();
            LoadFailures.Forget(runtime);
        };
        if (options.Autoplay)
        {
            var skill = new AutoplaySkill(options.AutoplaySkill, options.AutoplaySeed);
            runtime.SceneActivated += scene => AutoplayBot.Join(scene, skill);
        }
        return true;
    }

    /// <summary>The game service the options ask for: an online board's (an address, or the default mode with a board
    /// named in the profile), else the local service in the option's mode.</summary>
    private static IGameService GameService(Runtime runtime, GameOptions options)
    {
        if (OnlineBoard(options.GameService, runtime.Storage) is { } server)
            return new OnlineGameService(runtime, server, GameServiceCatalog.Achievements, network: !options.Replaying);
        var serviceMode = LocalGameService.ParseMode(options.GameService);
        if (serviceMode is null) runtime.Log.Warning(GameLogSource.Service, $"Unknown game service mode '{options.GameService}'; using ask");
        return new LocalGameService(runtime, serviceMode ?? GameServiceMode.Ask, GameServiceCatalog.Achievements);
    }

    /// <summary>The online board a game service option names, or in the default mode the board the player chose in
    /// the profile file ("server"); null for the local service.</summary>
    public static Uri? OnlineBoard(string gameService, IStorage storage)
    {
        if (OnlineGameService.ServerOf(gameService) is { } named) return named;
        if (LocalGameService.ParseMode(gameService) != GameServiceMode.Ask) return null;
        try
        {
            if (!storage.Exists(LocalGameService.FileName)) return null;
            return GameServiceProfile.TryParse(storage.ReadAllText(LocalGameService.FileName), out var profile, out _)
                ? OnlineGameService.ServerOf(profile!.Server)
                : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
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
        CopyLists.Allow<AutoplayBot.CrateAhead>();
        CopyLists.Allow<Breakable_obstacle>();
    }
}
