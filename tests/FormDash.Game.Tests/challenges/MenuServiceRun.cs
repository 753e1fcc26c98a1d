using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>The real menu headless with a game service chosen per visit: the game's first launch runs offline
/// (nothing is checked), the test then shapes the progress, picks the service and visits the menu again, as the
/// next start of the game would.</summary>
public sealed class MenuServiceRun : IDisposable
{
    public MenuServiceRun(bool autoplay = false) => Run = new GameRun(startScene: MenuScene.Index, gameService: "offline", autoplay: autoplay);

    public GameRun Run { get; }
    public Runtime Runtime => Run.Runtime;
    public Main_menu Menu => Run.Scene.FindComponent<Main_menu>() ?? throw new InvalidOperationException("Not in the menu.");
    public SaveLoad Store => Menu.sl;
    public IGameService Service => Runtime.GameService!;
    public LocalGameService Local => (LocalGameService)Runtime.GameService!;

    /// <summary>Changes the menu's progress record (true values through the store) and saves it.</summary>
    public void Prepare(Action<SaveLoad, Data> change)
    {
        change(Store, Store.data);
        Store.Save(false);
    }

    public LocalGameService Use(GameServiceMode mode)
    {
        var service = new LocalGameService(Runtime, mode, GameServiceCatalog.Achievements, "Tester");
        Runtime.GameService = service;
        return service;
    }

    public void Use(IGameService service) => Runtime.GameService = service;

    /// <summary>Starts the menu again and waits out its start and the answers of the frame after it.</summary>
    public void Visit(int frames = 4)
    {
        Runtime.Scenes.LoadScene(MenuScene.Index);
        Run.Frames(frames);
    }

    public float[] States => Store.data.Achivements.Select(a => Store.Get(a.state)).ToArray();

    /// <summary>The states as the save file holds them, read by a fresh store.</summary>
    public float[] SavedStates
    {
        get
        {
            var store = new SaveLoad(new RandomSource(9), new FileStorage(Run.Folder), new FormDash.Engine.Log(), new DeviceLanguage("English"));
            Assert.True(store.Load());
            return store.data.Achivements.Select(a => store.Get(a.state)).ToArray();
        }
    }

    public bool AchievementsDot => Dot(Menu.Achivements_notification);
    public bool LeaderboardDot => Dot(Menu.LiderBoard_notification);

    private static bool Dot(SceneObject? dot) => dot?.GetComponent<Animator>()?.GetBool("Show") ?? false;

    public IEnumerable<string> Exceptions => Run.Lines.Where(l => l.StartsWith("Exception", StringComparison.Ordinal));

    public void Dispose() => Run.Dispose();
}
