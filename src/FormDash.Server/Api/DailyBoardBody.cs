namespace FormDash.Server;

/// <summary>The answer of <c>GET /api/daily/{day}/leaderboard</c>: the day, its best players best first, and the line
/// of the player asked for (<c>player=ID</c>) wherever it stands, or null.</summary>
public sealed record DailyBoardBody(string Date, List<DailyEntryBody> Entries)
{
    public DailyEntryBody? Own { get; init; }
}
