namespace FormDash.Server;

/// <summary>A line of the leaderboard.</summary>
public sealed record EntryBody(int Rank, string PlayerId, string Name, long Score, string VerifiedAt, bool Bot)
{
    /// <summary>The verified run that holds the score; its recording is at <c>GET /api/runs/{runId}/recording</c>.</summary>
    public string? RunId { get; init; }
}
