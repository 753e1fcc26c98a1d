using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>The real menu scene headless on a temporary folder, from a save crafted beforehand (or none: a first
/// launch). The game service is offline unless asked, so no sign-in question covers the menu; a scene builder can
/// be laid over a scene's own (shop items set, a game scene that loads slowly).</summary>
public sealed class MenuFixture : IDisposable
{
    public const float Frame = 1 / 60f;

    private readonly TempFolder _folder = new();

    public MenuFixture(Action<SaveLoad>? save = null, string ads = "instant", string gameService = "offline",
        string device = "English", IPackagedFiles? files = null, IStorage? storage = null, int seed = 1,
        Action<Scene>? afterMenuBuild = null, SceneBuilder? gameScene = null, bool autoplay = false, double autoplaySkill = 1, bool start = true)
    {
        if (save is not null)
        {
            var sl = Stores.Make(_folder.Path);
            sl.Load();
            save(sl);
            sl.Save(false);
        }
        Log = new FormDash.Engine.Log();
        Runtime = new Runtime(new RandomSource(seed), storage ?? new FileStorage(_folder.Path), Log, files ?? new PackagedFiles(), new DeviceLanguage(device));
        GameSetup.Install(Runtime, new GameOptions { Ads = ads, GameService = gameService, Autoplay = autoplay, AutoplaySkill = autoplaySkill, AutoplaySeed = seed });
        if (afterMenuBuild is not null)
            Runtime.Scenes.Register(MenuScene.Index, MenuScene.Name, scene => Then(MenuScene.Build(scene), () => afterMenuBuild(scene)));
        if (gameScene is not null) Runtime.Scenes.Register(GameScene.Index, GameScene.Name, gameScene);
        Runtime.SceneActivated += s => { if (s.Index == MenuScene.Index) MenuStarts++; };
        if (start)
        {
            Runtime.Start(MenuScene.Index);
            MenuStarts++;
            Frames(2);
        }
    }

    public Runtime Runtime { get; }
    public FormDash.Engine.Log Log { get; }
    public string Folder => _folder.Path;
    public Scene Scene => Runtime.ActiveScene!;

    /// <summary>Menu scenes activated so far.</summary>
    public int MenuStarts { get; private set; }

    public Main_menu Mm => Scene.FindComponent<Main_menu>() ?? throw new InvalidOperationException($"No menu in scene '{Scene.Name}'.");
    public SaveLoad Sl => Mm.sl;
    public float True(float offset) => Sl.Get(offset);

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Runtime.Frame(Frame);
    }

    public void Seconds(float s) => Frames((int)MathF.Ceiling(s / Frame));

    public bool Until(Func<bool> done, float seconds = 10f)
    {
        for (var t = 0f; t < seconds; t += Frame)
        {
            if (done()) return true;
            Runtime.Frame(Frame);
        }
        return done();
    }

    /// <summary>Waits until the front panel has lifted.</summary>
    public void Ready() => Assert.True(Until(() => Mm.Front_panel!.GetComponent<CanvasGroup>()!.Alpha <= 0, 3f), "the front panel never lifted");

    public SceneObject Find(string name) => Scene.Find(name) ?? throw new InvalidOperationException($"No '{name}' in the scene.");

    /// <summary>A tap on the middle of a control, handled in the next frame.</summary>
    public void Tap(string name)
    {
        Runtime.Input.Tap(Ui.CentreOf(Find(name)));
        Frames(1);
    }

    public void Key(Key key)
    {
        Runtime.Input.KeyPress(key);
        Frames(1);
    }

    /// <summary>Whether a tap on the control would press it now.</summary>
    public bool Reachable(string name) => Scene.Ui.WouldTap(Find(name));

    public string State(SceneObject obj) => obj.GetComponent<Animator>()!.State ?? "";

    /// <summary>The menu scene built afresh (as when coming back from a run), ready.</summary>
    public void Restart()
    {
        Runtime.Scenes.LoadScene(MenuScene.Index);
        Frames(2);
        Ready();
    }

    /// <summary>The save file as a fresh load reads it.</summary>
    public SaveLoad Stored()
    {
        var sl = Stores.Make(_folder.Path);
        Assert.True(sl.Load(), "the save file did not load");
        return sl;
    }

    public IEnumerable<string> Problems => Log.Lines.Where(l => l.StartsWith("Exception", StringComparison.Ordinal) || l.Contains("unknown", StringComparison.OrdinalIgnoreCase));

    public void Dispose() => _folder.Dispose();

    private static IEnumerable<float> Then(IEnumerable<float> build, Action after)
    {
        foreach (var step in build) yield return step;
        after();
    }
}
