namespace FormDash.Server;

/// <summary>The answer of <c>GET /api/daily</c>: the board's day (UTC) and its seed.</summary>
public sealed record DayBody(string Date, int Seed);
