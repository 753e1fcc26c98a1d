namespace FormDash.Server;

/// <summary>A run a verifier has claimed: its id, player, claimed score, recording (gzip-packed or not), when it was
/// submitted, how many verifiers have claimed it (this one counted), and whether the score was claimed (else the
/// session's best run counts).</summary>
public sealed record RunClaim(string Id, string PlayerId, long Score, byte[] Recording, bool Packed, long SubmittedMs, int Attempts, bool Claimed = true)
{
    /// <summary>The day whose board the run was sent to, as a run of the day (the verifier looks it up), or null.</summary>
    public DateOnly? Daily { get; init; }
}
