namespace FormDash.Server;

/// <summary>A verifier's verdict on a run: whether it was replayed to its recorded end with its claim standing
/// (<see cref="Replayed"/>) or why not, whether the bot played it, its score on the board, where its progress began
/// (a fingerprint, and whether it is a fresh start) and ended, and what makes its input doubtful (null: nothing).</summary>
public sealed record RunVerdict(bool Replayed, string? Reason, bool Bot, long? Score = null, string? StartFingerprint = null, bool StartFresh = false,
    string? EndFingerprint = null, string? Doubts = null)
{
    /// <summary>The day whose board the run goes on (<c>YYYY-MM-DD</c>), with its score there; null for an ordinary run.</summary>
    public string? Daily { get; init; }

    public long? DailyScore { get; init; }

    /// <summary>The days of the run of the day the session's streak starts from (its streak file), which the board must
    /// hold sessions of the player for.</summary>
    public IReadOnlyList<string> StreakDays { get; init; } = [];

    public static RunVerdict Rejected(string reason, bool bot = false) => new(false, reason, bot);
}
