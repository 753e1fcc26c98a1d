namespace FormDash.Headless;

/// <summary>What a verification allows: the recording's size, the game time it may hold, the wall time its replay
/// may take, and whether runs of the autoplay bot count.</summary>
public sealed record VerifyLimits
{
    /// <summary>The largest recording taken, in bytes.</summary>
    public long MaxBytes { get; init; } = 4L << 20;

    /// <summary>The most game time a recording may hold.</summary>
    public TimeSpan MaxGameTime { get; init; } = TimeSpan.FromHours(3);

    /// <summary>The most wall time one replay may take before the run is rejected.</summary>
    public TimeSpan MaxWallTime { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>Runs the autoplay bot played (or an input script) are verified too (and marked) instead of rejected.</summary>
    public bool AllowBots { get; init; }

    /// <summary>The board's own check of a recording before it is played (its ticket, its seed, its player): a reason
    /// to refuse it, or null.</summary>
    public Func<ReplayFile, string?>? Admit { get; init; }
}
