namespace FormDash.Server;

/// <summary>A player's line on the board: rank, player, best verified score, when it was verified (Unix ms), and
/// whether the autoplay bot played it.</summary>
public sealed record BoardEntry(int Rank, string PlayerId, string Name, long Score, long VerifiedMs, bool Bot)
{
    /// <summary>The verified run that holds the score (its recording can be fetched), or null where the store does not say.</summary>
    public string? RunId { get; init; }
}
