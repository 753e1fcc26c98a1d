namespace FormDash.Server;

/// <summary>A line of a day's board: rank, player, best verified score of the day, the run that holds it (its
/// recording at <c>GET /api/runs/{runId}/recording</c>), when it was verified, and whether the bot played it.</summary>
public sealed record DailyEntryBody(int Rank, string PlayerId, string Name, long Score, string? RunId, string VerifiedAt, bool Bot)
{
    public static DailyEntryBody Of(BoardEntry e) => new(e.Rank, e.PlayerId, e.Name, e.Score, e.RunId, BoardServer.When(e.VerifiedMs), e.Bot);
}
