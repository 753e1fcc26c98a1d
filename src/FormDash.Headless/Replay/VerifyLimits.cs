namespace FormDash.Headless;

/// <summary>What a verification allows: what the recording may hold, the game time it may hold, the wall time its
/// replay may take, and whether runs of the autoplay bot count.</summary>
public sealed record VerifyLimits
{
    private readonly RecordingLimits? _recording;

    /// <summary>The most game time a recording may hold.</summary>
    public TimeSpan MaxGameTime { get; init; } = TimeSpan.FromHours(3);

    /// <summary>The most wall time one replay may take before the run is rejected.</summary>
    public TimeSpan MaxWallTime { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>Runs the autoplay bot played (or an input script) are verified too (and marked) instead of rejected.</summary>
    public bool AllowBots { get; init; }

    /// <summary>The board's own check of a recording before it is played (its ticket, its seed, its player): a reason
    /// to refuse it, or null.</summary>
    public Func<ReplayFile, string?>? Admit { get; init; }

    /// <summary>Called after each frame of the replay with the runtime and the frame (for tests that make the game
    /// fail in the middle of a replay).</summary>
    internal Action<FormDash.Engine.Runtime, long>? AfterFrame { get; init; }

    /// <summary>What the recording may hold while it is read: by default the bounds of a session of
    /// <see cref="MaxGameTime"/>.</summary>
    public RecordingLimits Recording
    {
        get => _recording ?? RecordingLimits.For(MaxGameTime);
        init => _recording = value;
    }
}
