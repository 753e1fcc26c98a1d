namespace FormDash.Engine;

/// <summary>The clock of the runtime. During a physics step <see cref="DeltaTime"/> is the step's length.
/// <para>Game time runs at <see cref="TimeScale"/> times the frames' time: at 0 the game is paused, physics steps,
/// routines and animators stand still and frame hooks see a <see cref="DeltaTime"/> of 0, while the frames go on
/// (input, drawing, and whatever counts <see cref="UnscaledDeltaTime"/>, such as a pause panel's count-in).</para></summary>
public sealed class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>Seconds of game time since the runtime started (paused time not counted).</summary>
    public float TimeSinceStart => (float)_sinceStart;

    /// <summary>Seconds of frames since the runtime started, paused or not.</summary>
    public float UnscaledTimeSinceStart => (float)_unscaledSinceStart;

    /// <summary>Seconds of game time since the launch, across every start over of a session (the host's figures).</summary>
    public float SinceLaunch => (float)(_before + _sinceStart);

    // Summed in double precision so that hours of frames do not drift from frames × frame time.
    private double _sinceStart, _unscaledSinceStart, _before;
    private float _timeScale = 1f;

    internal void Advance(float deltaTime, float unscaledDeltaTime)
    {
        _sinceStart += deltaTime;
        _unscaledSinceStart += unscaledDeltaTime;
    }

    /// <summary>The clock as a fresh runtime's: a new session starts here (see <see cref="Runtime.SessionSwitch"/>).
    /// Only the frames drawn and <see cref="SinceLaunch"/> go on.</summary>
    internal void StartOver()
    {
        _before += _sinceStart;
        _sinceStart = _unscaledSinceStart = 0;
        _timeScale = 1f;
        DeltaTime = UnscaledDeltaTime = 0;
        FrameCount = 0;
        FixedStepCount = 0;
        InFixedStep = false;
    }

    /// <summary>Length of the current frame in game time, or of the physics step while one runs.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Length of the current frame, paused or not.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>How fast game time runs against the frames' time: 1 normally, 0 paused. A change takes effect
    /// from the next frame on, so a frame runs wholly at one scale. The runtime sets it back to 1 when a scene
    /// starts.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!(value >= 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "a time scale is 0 or more");
            _timeScale = value;
        }
    }

    /// <summary>Game time stands still.</summary>
    public bool Paused => _timeScale == 0;

    /// <summary>Length of the physics step.</summary>
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Frames run since the start.</summary>
    public int FrameCount { get; internal set; }

    /// <summary>Frames drawn by the host since the start (0 headless).</summary>
    public int RenderedFrameCount { get; internal set; }

    /// <summary>Physics steps run since the start.</summary>
    public long FixedStepCount { get; internal set; }

    public bool InFixedStep { get; internal set; }
}
