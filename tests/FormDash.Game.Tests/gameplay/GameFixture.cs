/*
 * Builds and drives the scene that the gameplay tests share. The constructor only prepares a
 * Runtime and registers the scenes; Build runs when Start opens scene 1, and it fills Mgs, Body
 * and the panel properties. Started is the usual way in: it applies the test's settings, writes a
 * save, then starts the scene, and that order matters because the scene reads both. Tests then
 * step time with Frames, decode values with True and look at recorded triggers. Disposing the
 * fixture disposes its save folder.
 */
using System.Numerics;
using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>A small game scene built in code on a temporary save folder: the body with three forms, panels whose
/// animators keep every trigger they get (their controller has no states, so nothing consumes a trigger),
/// track templates of given lengths with a surface and a gate, coin and big star templates, the progress store,
/// the language list and a fake advertising service.</summary>
public sealed class GameFixture : IDisposable
{
    /// <summary>
    /// These names are declared on the recorder and are the ones TriggersOf and ClearTriggers look
    /// through, in this order. A trigger the game fires under a new name must be added here, or
    /// checks for an empty list will not see it.
    /// </summary>
    public static readonly string[] AllTriggers =
    [
        "Hide", "Show", "Just hide", "Start", "Open", "Refresh", "New record", "Getting point", "Continue",
        "Left choose stage 1", "Left choose stage 2", "Right choose stage 1", "Right choose stage 2",
    ];

    private readonly AnimatorController _recorder = new("recorder");

    /// <summary>
    /// Property initializers run before this body, so the folder, random source, log and files
    /// exist when the Runtime is built from them.
    /// </summary>
    public GameFixture()
    {
        foreach (var t in AllTriggers) _recorder.Trigger(t);
        _recorder.Bool("IsShowing");
        Files.AddLanguage("English", "English");
        Files.AddLanguage("Russian", "Русский");
        Runtime = new Runtime(Random, new FileStorage(Folder.Path), Log, Files, new DeviceLanguage("English"));
        Runtime.Ads = Ads;
        // The menu is an empty scene, enough for a test to see from Scene.Index whether it was
        // loaded.
        Runtime.Scenes.Register(0, "menu", _ => Array.Empty<float>());
        Runtime.Scenes.Register(1, "game", Build);
    }

    public TempFolder Folder { get; } = new();
    public TestRandom Random { get; } = new();
    public FormDash.Engine.Log Log { get; } = new();
    public FakeFiles Files { get; } = new();
    public FakeAds Ads { get; } = new();
    public Runtime Runtime { get; }

    /// <summary>Lengths of the base set's templates and of the second set's.</summary>
    public List<float> BaseSet { get; } = [10];
    /// <summary>
    /// Build turns each length into one template, so change these lists and GatePosition through
    /// the configure step of Started; later changes do not reach the scene. Lengths 20 and 30 would
    /// give Second0 and Second1.
    /// </summary>
    public List<float> SecondSet { get; } = [20];

    /// <summary>Local position of the gate in every template.</summary>
    public Vector3 GatePosition { get; set; } = new(0, 0, 2);

    /// <summary>
    /// Null until Start has run, as are the properties below that Build fills or that read through
    /// this one.
    /// </summary>
    public MainGameScript Mgs { get; private set; } = null!;
    public SceneObject Body { get; private set; } = null!;
    public SceneObject[] Panels { get; private set; } = null!;
    public SceneObject StarsPanel { get; private set; } = null!;
    public SceneObject CoinsPanel { get; private set; } = null!;
    public Scene Scene => Runtime.ActiveScene!;
    public SaveLoad Sl => Mgs.sl;
    public Data D => Mgs.sl.data;

    /// <summary>Writes a save file that the scene will load: the default record changed by <paramref name="change"/>.</summary>
    public void WriteSave(Action<SaveLoad>? change = null)
    {
        // A separate store on the same folder, used before the scene has one of its own. If the
        // first Load returns false, it is called once more before the data is changed.
        var sl = new SaveLoad(new RandomSource(99), new FileStorage(Folder.Path), new FormDash.Engine.Log(), new DeviceLanguage("English"));
        if (!sl.Load()) sl.Load();
        // The change must write through the store it is given, because the scene's store does not
        // exist yet.
        change?.Invoke(sl);
        sl.Save(false);
    }

    /// <summary>Starts the game scene and runs its first frame (the scene start sequence).</summary>
    public GameFixture Start()
    {
        // Counts as the first frame, so a test that then runs one frame is at frame 2.
        Runtime.Start(1);
        Runtime.Frame(0.02f);
        return this;
    }

    /// <summary>A save on disk (default record, or changed), then the scene started.</summary>
    public static GameFixture Started(Action<SaveLoad>? change = null, Action<GameFixture>? configure = null)
    {
        var fx = new GameFixture();
        configure?.Invoke(fx);
        fx.WriteSave(change);
        return fx.Start();
    }

    public void Frames(int n)
    {
        // Each frame is 0.02 s, so 50 frames make one second.
        for (var i = 0; i < n; i++) Runtime.Frame(0.02f);
    }

    /// <summary>
    /// Fields such as Points_count hold a keyed form of the number, so tests compare this decoded
    /// result and write through Sl.Set.
    /// </summary>
    public float True(float offset) => Sl.Get(offset);

    public bool Fired(SceneObject obj, string trigger) => obj.GetComponent<Animator>()!.IsTriggerSet(trigger);

    /// <summary>
    /// Evaluated when it is enumerated, so it reports the triggers set at that moment. The object
    /// must have an Animator.
    /// </summary>
    public IEnumerable<string> TriggersOf(SceneObject obj) => AllTriggers.Where(t => Fired(obj, t));

    /// <summary>Forgets every trigger fired so far.</summary>
    public void ClearTriggers()
    {
        var animators = new List<Animator>();
        foreach (var root in Scene.Roots) root.GetComponentsInChildren(animators);
        foreach (var a in animators)
            foreach (var t in AllTriggers) a.ResetTrigger(t);
    }

    /// <summary>The trigger collider of the gate of live piece <paramref name="index"/>.</summary>
    public BoxCollider GateTrigger(int index) =>
        Mgs.Tracks[index].Transform.Find("Gate")!.Find("Trigger")!.GameObject.GetComponent<BoxCollider>()!;

    /// <summary>Stores true values into the owned-products array (id, type, count, effect per entry).</summary>
    public static void SetProducts(SaveLoad sl, int length, params (int Id, float Type, float Count, float Effect)[] owned)
    {
        // Fills every place first so that no entry is null, then puts each owned product at the
        // index equal to its id. An id must therefore be below length, and a repeated id keeps the
        // last entry. With length 15 and (14, 1, 2, 0), entry 14 has count 2 and the others 0.
        var products = new Product[length];
        for (var i = 0; i < length; i++) products[i] = new Product(i, 1, 0, 0, 0, sl);
        foreach (var (id, type, count, effect) in owned) products[id] = new Product(id, type, count, effect, 0, sl);
        sl.data.Products = products;
    }

    public static SceneObject Piece(string name, float length, Vector3 gate, string tag = "Untagged")
    {
        var piece = Scene.CreateTemplate(name);
        piece.Tag = tag;
        var surface = piece.AddChild("Surface");
        // The length of a piece is carried by the Z scale of its surface.
        surface.Transform.LocalScale = new Vector3(3, 0.1f, length);
        var g = piece.AddChild("Gate");
        // The gate holds the tag and the Complete component, while its child Trigger holds the
        // collider. GateTrigger and the tests find these children by name, so renaming one breaks
        // them.
        g.Tag = "Complete";
        g.Transform.LocalPosition = gate;
        var whole = g.AddChild("Whole");
        var broken = g.AddChild("Broken");
        broken.SetActive(false);
        g.AddComponent(new Complete { Whole = whole, Breaked = broken });
        g.AddChild("Trigger").AddComponent(new BoxCollider { IsTrigger = true });
        return piece;
    }

    private SceneObject Animated(Scene scene, string name, Transform? parent = null)
    {
        var obj = scene.Create(name, parent);
        obj.AddComponent(new Animator { Controller = _recorder });
        return obj;
    }

    /// <summary>
    /// Only a text that receives triggers needs the animator; here that is the points text.
    /// </summary>
    private Text TextOn(Scene scene, string name, Transform? parent = null, bool animated = false)
    {
        var obj = animated ? Animated(scene, name, parent) : scene.Create(name, parent);
        return obj.AddComponent(new Text());
    }

    private IEnumerable<float> Build(Scene scene)
    {
        var store = scene.Create("Progress");
        var sl = store.AddComponent(new SaveLoad(Runtime.Random, Runtime.Storage, Runtime.Log, Runtime.Device));
        var languages = store.AddComponent(new Languages
        {
            Lang = [new Language_info { path = "English" }, new Language_info { path = "Russian" }],
        });

        Body = Animated(scene, "Body");
        Body.Tag = "Player";
        Body.AddComponent(new Rigidbody());
        var forms = new SceneObject[3];
        for (var i = 0; i < 3; i++)
        {
            forms[i] = scene.Create("Form" + i, Body.Transform);
            // Small colliders around the body's position, which a solid object left at its default
            // position will touch.
            forms[i].AddComponent(new BoxCollider { Size = new Vector3(0.4f, 0.4f, 0.4f) });
        }

        StarsPanel = Animated(scene, "StarsPanel");
        CoinsPanel = Animated(scene, "CoinsPanel");
        var stars = scene.Create("Stars", StarsPanel.Transform);
        stars.AddComponent(new Text());
        var coins = scene.Create("Coins", CoinsPanel.Transform);
        coins.AddComponent(new Text());
        var down = Animated(scene, "Down_panel");
        TextOn(scene, "Message", down.Transform);
        var front = Animated(scene, "Front_panel");
        front.AddComponent(new Image());

        var control = Animated(scene, "Control_panel");
        Panels = new SceneObject[3];
        // Slots stand at x -300, 0 and 300. Each panel gets its own offset, x 0, 10 and 20, so a
        // test can tell whose place a panel took, and depth 7 makes a reset to 0 visible.
        for (var i = 0; i < 3; i++)
        {
            var slot = scene.Create("Slot" + i, control.Transform);
            slot.Transform.LocalPosition = new Vector3(300 * (i - 1), 0, 0);
            Panels[i] = scene.Create("Panel" + i, slot.Transform);
            Panels[i].Transform.LocalPosition = new Vector3(10 * i, 5, 7);
        }

        var debug = TextOn(scene, "Debug");
        // The overlay starts hidden, so the first toggle opens it.
        debug.GameObject.SetActive(false);

        // The coin's collider is on a child while the big star's is on the tagged object itself,
        // so both ways of finding a tag are used.
        var coinTemplate = Scene.CreateTemplate("Coin");
        coinTemplate.Tag = "Coin";
        var coinText = coinTemplate.AddComponent(new WorldText());
        coinTemplate.AddComponent(new Coin { value = 1, Text = coinText });
        coinTemplate.AddChild("Collider").AddComponent(new BoxCollider { IsTrigger = true });
        var bigStar = Scene.CreateTemplate("BigStar");
        bigStar.Tag = "Big star";
        bigStar.AddComponent(new BoxCollider { IsTrigger = true });

        // Added last, because it is handed the store, panels, texts and templates made above.
        Mgs = Body.AddComponent(new MainGameScript
        {
            sl = sl,
            language = languages,
            Forms = forms,
            FirstTrack = Piece("First", 10, GatePosition, "First track"),
            AllTracks =
            [
                new Tracks { Objects = BaseSet.Select((l, i) => Piece("Base" + i, l, GatePosition)).ToArray() },
                new Tracks { Objects = SecondSet.Select((l, i) => Piece("Second" + i, l, GatePosition)).ToArray() },
            ],
            Coin = coinTemplate,
            BigStar = bigStar,
            Points_text = TextOn(scene, "Points", animated: true),
            Record_text = TextOn(scene, "Record"),
            Multiplication_text = TextOn(scene, "Multiplication"),
            Control_freezer_timer_text = TextOn(scene, "FreezeText"),
            Control_freezer_timer_image = scene.Create("FreezeImage").AddComponent(new Image()),
            Control_defrosts_text = TextOn(scene, "Defrosts"),
            Start_text = TextOn(scene, "StartText"),
            Lose_text = TextOn(scene, "LoseText"),
            Start_info_panel = Animated(scene, "Start_info_panel"),
            Down_panel = down,
            Stars = stars,
            Coins = coins,
            Lose_panel = Animated(scene, "Lose_panel"),
            Resume_button = Animated(scene, "Resume_button"),
            Resume_button_text = TextOn(scene, "ResumeLabel"),
            Front_panel = front,
            Control_panel = control,
            Left_panel = Panels[0],
            Middle_panel = Panels[1],
            Right_panel = Panels[2],
            Buttons = [Animated(scene, "Booster0")],
            DebugText = debug,
        });
        // Makes this an iterator that yields no value, so the whole scene is built in one step
        // once the sequence is enumerated.
        yield break;
    }

    public void Dispose() => Folder.Dispose();
}
