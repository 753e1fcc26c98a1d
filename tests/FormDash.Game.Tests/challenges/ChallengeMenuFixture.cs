using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>A menu scene holding only what the challenge panel needs: the progress store, the languages, a small
/// menu controller (loads the progress, chooses the stored language, runs the panel's first initialisation as the
/// menu start does) with a coin counter, and the real challenge and question panels on a canvas. The packaged
/// files are the real ones, with the challenge set replaceable.</summary>
public sealed class ChallengeMenuFixture : IDisposable
{
    public ChallengeMenuFixture()
    {
        Runtime = new Runtime(Random, new FileStorage(Folder.Path), Log, Files, new DeviceLanguage("English"));
        Runtime.Scenes.Register(0, "menu", Build);
    }

    public TempFolder Folder { get; } = new();
    public TestRandom Random { get; } = new();
    public FormDash.Engine.Log Log { get; } = new();
    public OverlaidFiles Files { get; } = new();
    public Runtime Runtime { get; }
    public ChallengePanel Panel { get; private set; } = null!;
    public Notifier Notifier { get; private set; } = null!;
    public Menu MenuController { get; private set; } = null!;
    public SaveLoad Sl => MenuController.sl;
    public Challenge[] Set => Sl.data.Challenges;
    public Scene Scene => Runtime.ActiveScene!;

    /// <summary>The close buttons Escape stands for.</summary>
    public List<Button> CloseButtons { get; } = new();

    /// <summary>The packaged set text, for tests that change it.</summary>
    public static string PackagedSet() => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "Challenges.json"));

    /// <summary>A set file of <paramref name="entries"/> (text, id, reward, type, task, maxprogress).</summary>
    public static string SetFile(int version, int changeType, params (string Text, int Id, float Reward, float Type, float Task, float Max)[] entries) =>
        System.Text.Json.JsonSerializer.Serialize(new
        {
            SecHach = "",
            Version = version,
            ChangeType = changeType,
            _Challenges = entries.Select(e => new { e.Text, id = e.Id, state = 0, reward = e.Reward, type = e.Type, task = e.Task, maxprogress = e.Max, progress = 0 }),
        });

    /// <summary>Eleven plain challenges "C0" to "C10" (type 1, task 1, target 10, reward 10 + id).</summary>
    public static (string, int, float, float, float, float)[] Plain(int count = 11, int firstId = 0) =>
        Enumerable.Range(firstId, count).Select(i => ("C" + i, i, 10f + i, 1f, 1f, 10f)).ToArray();

    /// <summary>Writes a save the scene will load: the default record changed by <paramref name="change"/>.</summary>
    public void WriteSave(Action<SaveLoad>? change = null)
    {
        var sl = new SaveLoad(new RandomSource(99), new FileStorage(Folder.Path), new FormDash.Engine.Log(), new DeviceLanguage("English"));
        if (!sl.Load()) sl.Load();
        change?.Invoke(sl);
        sl.Save(false);
    }

    /// <summary>A stored set of true values: (id, state, type, task, maxprogress, progress, reward).</summary>
    public static void StoreSet(SaveLoad sl, params (float Id, float State, float Type, float Task, float Max, float Progress, float Reward)[] set) =>
        sl.data.Challenges = set.Select(c => new Challenge("C" + c.Id, c.Id, c.Reward, sl, c.Type, c.Task, c.State, c.Max, c.Progress)).ToArray();

    public ChallengeMenuFixture Start()
    {
        Runtime.Start(0);
        Runtime.Frame(0.02f);
        return this;
    }

    public static ChallengeMenuFixture Started(Action<SaveLoad>? change = null, string? setFile = null)
    {
        var fx = new ChallengeMenuFixture();
        if (setFile is not null) fx.Files.Texts["Challenges.json"] = setFile;
        fx.WriteSave(change);
        return fx.Start();
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Runtime.Frame(0.02f);
    }

    public float True(float offset) => Sl.Get(offset);

    public float Coins => True(Sl.data.Coins);

    /// <summary>The states of the stored set in position order (true values).</summary>
    public float[] States => Set.Select(c => True(c.state)).ToArray();

    /// <summary>The ids of the stored set in position order (true values).</summary>
    public float[] Ids => Set.Select(c => True(c.id)).ToArray();

    /// <summary>What the save file holds, read by a fresh store.</summary>
    public Data Reloaded()
    {
        var sl = new SaveLoad(new RandomSource(7), new FileStorage(Folder.Path), new FormDash.Engine.Log(), new DeviceLanguage("English"));
        Assert.True(sl.Load());
        return sl.data;
    }

    public bool DotShown => Panel.Notification!.GetComponent<Animator>()!.GetBool("Show");

    private IEnumerable<float> Build(Scene scene)
    {
        var store = scene.Create("Progress");
        var sl = store.AddComponent(new SaveLoad(Runtime.Random, Runtime.Storage, Runtime.Log, Runtime.Device));
        var languages = store.AddComponent(new Languages { Lang = Languages.Packaged() });
        var canvas = Ui.Canvas(scene, "Canvas", 0);
        var coinsPanel = Ui.Element(canvas, "Coins panel", 0, 800, 300, 100);
        coinsPanel.AddComponent(new Animator { Controller = ChallengeAnimations.CoinsShort() });
        var dot = Ui.Panel(canvas, "Challenges dot", 300, 800, 40, 40, Ui.Danger, ImageShape.Circle).GameObject;
        dot.AddComponent(new Animator { Controller = MenuAnimations.Dot() });
        MenuController = store.AddComponent(new Menu
        {
            sl = sl,
            languages = languages,
            Coins = Ui.Label(coinsPanel, "Coins", 0, 0, 300, 100, "", 50, Ui.Paper),
        });
        Panel = store.AddComponent(new ChallengePanel { MM = MenuController, Notification = dot });
        Notifier = NotifierBuilder.Build(Ui.Canvas(scene, "Question canvas", 20), CloseButtons);
        ChallengePanelBuilder.Build(Ui.Canvas(scene, "Panels", 10), Panel, Notifier, CloseButtons);
        Notifier.MGS = Panel;
        MenuController.cp = Panel;
        yield break;
    }

    public void Dispose() => Folder.Dispose();

    /// <summary>The menu controller as far as the challenge panel sees it.</summary>
    public sealed class Menu : Component, IChallengeMenu, IStart
    {
        public SaveLoad sl = null!;
        public Languages languages = null!;
        public Text Coins = null!;
        public ChallengePanel cp = null!;

        public SaveLoad ChallengeStore => sl;
        public Language? ChallengeTexts => languages.choosed_language;
        public Text? ChallengeCoins => Coins;

        public void Start()
        {
            if (!sl.Load()) return;
            languages.ChooseLanguage((int)sl.Get(sl.data.Choosed_language_code));
            cp.FirstInitialize();
        }

        public int SetAnimatorTrigger(SceneObject gm, string trigger) => AnimatorOps.SetTrigger(gm, trigger);

        public int SetAnimatorBool(SceneObject gm, string boolean, bool value) => AnimatorOps.SetBool(gm, boolean, value);
    }
}
