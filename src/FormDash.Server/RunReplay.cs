using FormDash.Headless;

namespace FormDash.Server;

/// <summary>The board's replay of a run, for the verifiers and for an operator's judging again alike: the limits the
/// options set, the recording unpacked, its ticket checked again against the player whose run it is (the replay
/// counts only for them), and the replay's outcome made a verdict.</summary>
public static class RunReplay
{
    public static VerifyLimits Limits(ServerOptions options) =>
        new() { MaxGameTime = options.MaxGameTime, MaxWallTime = options.VerifyTime, AllowBots = options.AllowBots };

    /// <summary>The replay, the ticket checked again against the player whose run it is: it counts only for them.</summary>
    public static VerifyOutcome Play(RunClaim run, VerifyLimits limits, SessionTickets tickets, string workRoot, CancellationToken stop) =>
        VerificationWorker.Replay(run, limits with { Admit = file => tickets.Problem(file, run.PlayerId) }, workRoot, stop);

    /// <summary>The version of the game that recorded the run (its recording's first line), when it is not this one's:
    /// a replay plays back only in the version that recorded it. Null for this version's recordings (and for what is
    /// no recording at all, which the replay itself refuses).</summary>
    public static string? OtherVersion(RunClaim run)
    {
        var head = new byte[200];
        int length;
        try
        {
            using var recording = RecordingBody.Open(run.Recording, run.Packed);
            length = recording.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        }
        catch (InvalidDataException)
        {
            return null;
        }
        var end = Array.IndexOf(head, (byte)'\n', 0, length);
        var first = System.Text.Encoding.UTF8.GetString(head, 0, end < 0 ? length : end);
        return first.StartsWith(ReplayFormat.Magic + " ", StringComparison.Ordinal) && first != ReplayFormat.Header ? first[(ReplayFormat.Magic.Length + 1)..] : null;
    }

    /// <summary>The verdict of <paramref name="outcome"/>; of a session sent as the run of <paramref name="daily"/>, with
    /// its score on that day's board, and for every session the days its streak starts from.</summary>
    public static RunVerdict Verdict(VerifyOutcome outcome, DateOnly? daily = null) => outcome.Verified
        ? new RunVerdict(true, null, outcome.PlayedByBot, outcome.Score, outcome.StartFingerprint, outcome.StartFresh, outcome.EndFingerprint, outcome.Doubts)
        {
            Daily = daily is { } day ? FormDash.Game.DailySeed.Text(day) : null, DailyScore = outcome.DailyScore,
            StreakDays = outcome.StreakDays.Select(FormDash.Game.DailySeed.Text).ToList(),
        }
        : RunVerdict.Rejected(outcome.Reason ?? "", outcome.PlayedByBot);
}
