namespace FormDash.Engine;

/// <summary>The clock of the runtime. During a physics step <see cref="DeltaTime"/> is the step's length.</summary>
public sealed class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>Seconds of game time since the runtime started.</summary>
    public float TimeSinceStart => (float)_sinceStart;

    // Summed in double precision so that hours of frames do not drift from frames × frame time.
    private double _sinceStart;

    internal void Advance(float deltaTime) => _sinceStart += deltaTime;

    /// <summary>Length of the current frame, or of the physics step while one runs.</summary>
    public float DeltaTime { get; internal set; }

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
