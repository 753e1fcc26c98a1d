using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>The real game set up on a runtime headless: a temporary storage folder, a seeded random source, the
/// packaged assets beside the tests (or files laid over them), the device language a first launch takes, and helpers to step frames, press controls by their objects and read the log.</summary>
public sealed class GameRun : IDisposable
{
    public const float Frame = 1 / 60f;

    private readonly TempFolder? _folder;

    /// <param name="save">a save written before the launch: the first record changed by it</param>
    /// <param name="folder">the data folder to play in (kept), instead of a fresh one (removed)</param>
    /// <param name="daily">the launch plays the run of this day (as <c>--daily=DAY</c>)</param>
    public GameRun(int seed = 1, string ads = "instant", bool autoplay = false, int startScene = GameScene.Index,
        string deviceLanguage = "English", IPackagedFiles? files = null, double autoplaySkill = 1,
        string gameService = "ask", bool lesson = false, Action<SaveLoad>? save = null, string? folder = null, DateOnly? daily = null)
    {
        if (folder is null) _folder = new TempFolder();
        Folder = folder ?? _folder!.Path;
        Directory.CreateDirectory(Folder);
        // A returning player unless asked: the first-run lesson is done, so runs start on the usual first piece.
        if (!lesson) File.WriteAllText(System.IO.Path.Combine(Folder, FirstRunLesson.FileName), "{\"done\":true}");
        if (save is not null)
        {
            var sl = Stores.Make(Folder);
            if (!sl.Load()) sl.Load();
            save(sl);
            sl.Save(false);
        }
        Log = new FormDash.Engine.Log();
        Runtime = new Runtime(new RandomSource(seed), new FileStorage(Folder), Log, files ?? new PackagedFiles(), new DeviceLanguage(deviceLanguage));
        GameSetup.Install(Runtime, new GameOptions
        {
            Ads = ads, Autoplay = autoplay, AutoplaySkill = autoplaySkill, AutoplaySeed = seed, GameService = gameService, Daily = daily is not null, DailyDay = daily,
        });
        // The menu's start writes the first record, so the game scene finds a save as after any first launch.
        Runtime.Start(MenuScene.Index);
        Frames(3);
        if (startScene != MenuScene.Index)
        {
            Runtime.Scenes.LoadScene(startScene);
            Frames(2);
        }
    }

    public Runtime Runtime { get; }
    public FormDash.Engine.Log Log { get; }
    public string Folder { get; }
    public Scene Scene => Runtime.ActiveScene!;
    public LocalAdvertising Ads => (LocalAdvertising)Runtime.Ads!;
    public LocalGameService GameService => (LocalGameService)Runtime.GameService!;

    public MainGameScript Mgs => Scene.FindWithTag("Player")?.GetComponent<MainGameScript>()
        ?? throw new InvalidOperationException($"No run controller in scene '{Scene.Name}'.");

    public SaveLoad Store => Scene.FindComponent<SaveLoad>() ?? throw new InvalidOperationException("No progress store.");

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Runtime.Frame(Frame);
    }

    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / Frame));

    /// <summary>Runs frames until <paramref name="done"/> holds; false when it did not within <paramref name="seconds"/>.</summary>
    public bool Until(Func<bool> done, float seconds = 30f)
    {
        for (var t = 0f; t < seconds; t += Frame)
        {
            if (done()) return true;
            Runtime.Frame(Frame);
        }
        return done();
    }

    /// <summary>A tap on the middle of a canvas element, handled in the next frame.</summary>
    public void Tap(SceneObject element)
    {
        Runtime.Input.Tap(Ui.CentreOf(element));
        Frames(1);
    }

    public void Tap(string name) => Tap(Scene.Find(name) ?? throw new InvalidOperationException($"No '{name}' in the scene."));

    public void Key(Key key)
    {
        Runtime.Input.KeyPress(key);
        Frames(1);
    }

    /// <summary>Waits out the scene's start (the cover fades, the start panel comes in).</summary>
    public void Ready() => Assert.True(Until(() => ScreenState.StartOffered(Mgs.Start_info_panel)
        && Mgs.Front_panel.GetComponent<CanvasGroup>()!.Alpha <= 0, 5f), "the start panel never came in from under the cover");

    public float True(float offset) => Mgs.sl.Get(offset);

    /// <summary>The progress changed by <paramref name="change"/> and saved, then the game scene started again on it.</summary>
    public void StartOver(Action<SaveLoad> change)
    {
        var sl = Store;
        change(sl);
        sl.Save(false);
        Runtime.Scenes.LoadScene(GameScene.Index);
        Frames(2);
    }

    /// <summary>Wears a form that the next gate does not let through, once clear of every wall, and runs into it;
    /// returns at the crash.</summary>
    public void CrashAtNextGate()
    {
        var mgs = Mgs;
        GateForm NextGate() => Scene.FindGameObjectsWithTag("Complete")
            .Where(g => g.GetComponent<Complete>() is { IsBreaked: false })
            .Select(g => g.GetComponent<GateForm>()!)
            .Where(g => g.Wall!.Transform.Position.Z > mgs.Transform.Position.Z)
            .MinBy(g => g.Wall!.Transform.Position.Z)!;
        bool ClearOfWalls() => Scene.FindGameObjectsWithTag("Obstacle")
            .All(w => MathF.Abs(w.Transform.Position.Z - mgs.Transform.Position.Z) > 0.7f);
        // A gate comes every two seconds or so: the body may already strike one in a wrong form on the way.
        Assert.True(Until(() => mgs.IsLose || ClearOfWalls(), 10f));
        if (!mgs.IsLose)
        {
            // Crates would end the run before the gate: they are tapped away for this.
            foreach (var crate in Scene.FindGameObjectsWithTag("Breakable obstacle whole")) crate.SetActive(false);
            var fits = NextGate().Fits;
            if (True(mgs.Current_form) == (float)fits) Key(FormDash.Engine.Key.Left);
            Seconds(0.2f);
            Assert.True(mgs.IsLose || True(mgs.Current_form) != (float)fits);
        }
        Assert.True(Until(() => mgs.IsLose, 30f), "the run was not lost at the gate");
    }

    public IEnumerable<string> Lines => Log.Lines;

    public IEnumerable<string> Problems => Log.Lines.Where(l => l.StartsWith("Exception", StringComparison.Ordinal) || l.Contains("unknown", StringComparison.Ordinal));

    public void Dispose() => _folder?.Dispose();
}
