namespace FormDash.Headless;

/// <summary>What the replay of a claimed run came to: whether the claim stands, and if not, why; the scores the
/// recording's runs ended with; whether the bot played; how much game time it held and how long the replay took.
/// A replay that stands also says where the session's progress began and ended (<see cref="SaveValues"/>'s whole
/// fingerprints, and whether it began from a fresh start) and what makes its input look played by a program
/// (<see cref="Doubts"/>, null when nothing does).</summary>
public sealed record VerifyOutcome(bool Verified, string? Reason, IReadOnlyList<long> Scores, bool PlayedByBot, double GameSeconds, TimeSpan WallTime)
{
    public string? StartFingerprint { get; init; }
    public bool StartFresh { get; init; }
    public string? EndFingerprint { get; init; }
    public string? Doubts { get; init; }

    /// <summary>What the plausibility checks measured, in a line (null for a bot's run).</summary>
    public string? Watched { get; init; }

    /// <summary>The session's score on the board: the claim, or the best of its runs; null when no run ended.</summary>
    public long? Score { get; init; }

    /// <summary>For a session sent as a run of the day: its score on the day's board (the claim, or its best run of that
    /// day, with no booster or continue); null otherwise.</summary>
    public long? DailyScore { get; init; }

    /// <summary>The days of the run of the day the session's streak file held when it began.</summary>
    public IReadOnlyList<DateOnly> StreakDays { get; init; } = [];

    public static VerifyOutcome Rejected(string reason, bool bot = false, double gameSeconds = 0, IReadOnlyList<long>? scores = null, TimeSpan wall = default) =>
        new(false, reason, scores ?? [], bot, gameSeconds, wall);
}
