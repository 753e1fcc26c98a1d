namespace FormDash.Server;

/// <summary>The answer of <c>GET /api/leaderboard</c>: the best players, best first.</summary>
public sealed record BoardBody(List<EntryBody> Entries);
