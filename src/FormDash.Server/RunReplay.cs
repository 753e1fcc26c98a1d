using FormDash.Headless;

namespace FormDash.Server;

/// <summary>The board's replay of a run, for the verifiers and for an operator's judging again alike: the limits the
/// options set, the recording unpacked, its ticket checked again against the player whose run it is (the replay
/// counts only for them), and the replay's outcome made a verdict.</summary>
public static class RunReplay
{
    public static VerifyLimits Limits(ServerOptions options) => new()
    {
        MaxBytes = RecordingBody.MaxUnpacked, MaxGameTime = options.MaxGameTime, MaxWallTime = options.VerifyTime, AllowBots = options.AllowBots,
    };

    public static VerifyOutcome Play(RunClaim run, VerifyLimits limits, SessionTickets tickets, string workRoot, CancellationToken stop)
    {
        var recording = RecordingBody.Unpack(run.Recording, run.Packed, out var reason);
        var admitted = limits with { Admit = file => tickets.Problem(file, run.PlayerId) };
        return recording is null ? VerifyOutcome.Rejected(reason) : RunVerifier.Verify(recording, run.Claimed ? run.Score : -1, admitted, workRoot, stop);
    }

    /// <summary>The version of the game that recorded the run (its recording's first line), when it is not this one's:
    /// a replay plays back only in the version that recorded it. Null for this version's recordings (and for what is
    /// no recording at all, which the replay itself refuses).</summary>
    public static string? OtherVersion(RunClaim run)
    {
        var recording = RecordingBody.Unpack(run.Recording, run.Packed, out _);
        if (recording is null) return null;
        var end = Array.IndexOf(recording, (byte)'\n');
        var first = System.Text.Encoding.UTF8.GetString(recording, 0, end < 0 ? Math.Min(recording.Length, 200) : Math.Min(end, 200));
        return first.StartsWith(ReplayFormat.Magic + " ", StringComparison.Ordinal) && first != ReplayFormat.Header ? first[(ReplayFormat.Magic.Length + 1)..] : null;
    }

    public static RunVerdict Verdict(VerifyOutcome outcome) => outcome.Verified
        ? new RunVerdict(true, null, outcome.PlayedByBot, outcome.Score, outcome.StartFingerprint, outcome.StartFresh, outcome.EndFingerprint, outcome.Doubts)
        : RunVerdict.Rejected(outcome.Reason ?? "", outcome.PlayedByBot);
}
