namespace FormDash.Engine;

/// <summary>The engine's loop and its services. The host (or a test) calls <see cref="Frame"/> once per frame.</summary>
public sealed class Runtime
{
    private readonly Queue<Action> _posted = new();
    private readonly Queue<Action> _postedNow = new();
    private readonly InputQueue _input = new();
    private float _fixedAccumulator;

    public Runtime(IRandomSource? random = null, IStorage? storage = null, ILog? log = null,
        IPackagedFiles? files = null, IDeviceLanguage? device = null)
    {
        Random = random ?? new RandomSource();
        Storage = storage ?? new FileStorage(FileStorage.DefaultFolder());
        Log = log ?? new Log();
        Files = files ?? new PackagedFiles();
        Device = device ?? new DeviceLanguage();
        Scenes = new SceneManager(this);
    }

    public IRandomSource Random { get; }
    public IStorage Storage { get; }
    public ILog Log { get; }
    public IPackagedFiles Files { get; }
    public IDeviceLanguage Device { get; }

    /// <summary>The advertising service; set by the game's service setup.</summary>
    public IAdvertising? Ads { get; set; }

    /// <summary>The outside game service; set by the game's service setup.</summary>
    public IGameService? GameService { get; set; }

    public Time Time { get; } = new();

    /// <summary>Sound cues and music by name; the host plays them.</summary>
    public SoundEvents Sounds { get; } = new();

    /// <summary>Passing effects (bursts, sparkles, rising texts, shakes, flashes, banners); the host draws them.</summary>
    public EffectEvents Effects { get; } = new();

    /// <summary>The player's comfort settings (reduced motion, full screen), which the host keeps and applies.</summary>
    public ComfortSettings Comfort { get; } = new();

    /// <summary>The developer switch (the host's --debug, or F3): shows developer controls and overlays that
    /// players do not see.</summary>
    public bool DeveloperMode { get; set; }

    /// <summary>The key that switches <see cref="DeveloperMode"/> on and off in any scene; scenes never see it.</summary>
    public const Key DeveloperKey = Key.F3;

    /// <summary>Counters and samples of the game, for the host's summary.</summary>
    public Metrics Metrics { get; } = new();
    public SceneManager Scenes { get; }
    public InputQueue Input => _input;

    public Scene? ActiveScene { get; private set; }

    /// <summary>Another runtime (a recorded run being watched) whose active scene the host draws in place of this
    /// runtime's world, under this runtime's canvases; null while there is none. Whoever sets it steps it: the host
    /// only draws it.</summary>
    public Runtime? Stage { get; set; }

    /// <summary>The size of the canvas in units (<see cref="Canvas.SizeFor"/>): the reference canvas until the host
    /// tells of a window of another shape through <see cref="InputQueue.Resize"/>. The active scene is laid out at
    /// it, and so is a scene when it becomes active.</summary>
    public System.Numerics.Vector2 CanvasSize { get; private set; } = Canvas.ReferenceSize;

    /// <summary>The canvas's width to its height, the shape of the world's view.</summary>
    public float CanvasAspect => CanvasSize.X / CanvasSize.Y;

    /// <summary>A resize event reached the frame: the canvas takes the size (within what a canvas may be) and the
    /// active scene is laid out at it.</summary>
    internal void Resize(System.Numerics.Vector2 size)
    {
        CanvasSize = Canvas.Fit(size);
        ActiveScene?.LayOut(CanvasSize);
    }

    /// <summary>Raised after a new scene has been activated.</summary>
    public event Action<Scene>? SceneActivated;

    /// <summary>Asked at every switch of scenes, once the scene left is unloaded and before the next one starts, with
    /// the two scenes' indices: a seed answered starts a new session there. The runtime then starts over as a
    /// launch would (the random source seeded with it, the clock and the physics step's remainder at zero,
    /// <see cref="SessionStarted"/> raised for the services to start afresh), so the next scene starts as the first
    /// scene of a runtime made with that seed does, and a recording begun there replays on its own.</summary>
    public Func<int, int, int?>? SessionSwitch { get; set; }

    /// <summary>Raised when a new session starts over (see <see cref="SessionSwitch"/>), before the next scene starts.</summary>
    public event Action? SessionStarted;

    /// <summary>Activates scene <paramref name="index"/> at once (the first scene of the application).</summary>
    public void Start(int index)
    {
        ActiveScene?.Unload();
        ActiveScene = Scenes.BuildNow(index);
        Time.TimeScale = 1f;
        ActiveScene.Activate();
        SceneActivated?.Invoke(ActiveScene);
    }

    /// <summary>Starts over as a runtime made with <paramref name="seed"/> would start (see <see cref="SessionSwitch"/>).
    /// Actions posted by services and the counters of <see cref="Metrics"/> go on.</summary>
    private void StartSession(int seed)
    {
        if (Random is not RandomSource random) throw new InvalidOperationException("a session starts over only with the engine's own random source");
        random.Reseed(seed);
        Time.StartOver();
        _fixedAccumulator = 0;
        SessionStarted?.Invoke();
    }

    /// <summary>Queues an action to run on the main thread at the start of the next frame (service results).
    /// Safe to call from any thread.</summary>
    public void Post(Action action)
    {
        lock (_posted) _posted.Enqueue(action);
    }

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds.</summary>
    public void Frame(float deltaTime)
    {
        // The frame, in order (awake runs apart from it, when a component comes alive: scene activation, a copy,
        // a component added at run time):
        //  1. actions posted by services, then input events (UI presses, clicks, sliders, scrolls, world taps, keys);
        //  2. the due physics steps (fixed 0.02 s each, at most 8 after a stall), each: pending starts, the
        //     physics-step hooks, then contacts (ends, then begins, see PhysicsWorld);
        //  3. pending starts, then the frame hooks;
        //  4. routines;
        //  5. animators and their events;
        //  6. one background scene build step, end-of-frame destruction (routines stopped, contacts dropped),
        //     then the scene swap (the old scene's objects destroyed, the new one's awoken).
        // A component's start runs once, before its first physics step or frame hook, while it is active and enabled.
        // The host draws after this returns, calling PrepareDraw first.
        var scene = ActiveScene ?? throw new InvalidOperationException("No scene is running; call Start first.");
        // Game time runs at the time scale of the frame's start (0 while paused; see Time.TimeScale).
        var unscaled = deltaTime;
        deltaTime *= Time.TimeScale;
        Time.FrameCount++;
        Time.Advance(deltaTime, unscaled);
        Time.DeltaTime = deltaTime;
        Time.UnscaledDeltaTime = unscaled;

        lock (_posted)
            while (_posted.Count > 0) _postedNow.Enqueue(_posted.Dequeue());
        while (_postedNow.Count > 0)
        {
            var action = _postedNow.Dequeue();
            try { action(); }
            catch (Exception e) { Log.Exception(LogSource.Engine, e, "a posted action"); }
        }
        _input.Dispatch(scene);

        _fixedAccumulator += deltaTime;
        var step = Time.FixedDeltaTime;
        // Never fall behind by more than a few steps after a stall; the game slows down instead.
        if (_fixedAccumulator > step * 8) _fixedAccumulator = step * 8;
        while (_fixedAccumulator >= step)
        {
            _fixedAccumulator -= step;
            Time.InFixedStep = true;
            Time.DeltaTime = step;
            Time.FixedStepCount++;
            scene.RunPendingStarts();
            scene.RunFixedUpdates();
            scene.Physics.Step();
            Time.InFixedStep = false;
        }
        Time.DeltaTime = deltaTime;

        scene.RunPendingStarts();
        scene.RunUpdates();
        scene.Routines.Step(deltaTime);
        scene.Animators.Step(deltaTime);

        Scenes.StepBackground();
        scene.FlushDestroyed();
        var next = Scenes.TakeSwap();
        if (next is not null)
        {
            scene.Unload();
            if (SessionSwitch?.Invoke(scene.Index, next.Index) is int seed) StartSession(seed);
            ActiveScene = next;
            // A pause belongs to the scene that made it.
            Time.TimeScale = 1f;
            next.Activate();
            SceneActivated?.Invoke(next);
        }
    }

    /// <summary>The host is about to draw the frame: components that only pose how things look do so now
    /// (<see cref="IBeforeDraw"/>). A headless run, which draws nothing, never calls it.</summary>
    public void PrepareDraw() => ActiveScene?.RunBeforeDraws();

    /// <summary>The host tells the runtime a frame was drawn.</summary>
    public void MarkFrameDrawn() => Time.RenderedFrameCount++;
}
