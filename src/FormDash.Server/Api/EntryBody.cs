namespace FormDash.Server;

/// <summary>A line of the leaderboard.</summary>
public sealed record EntryBody(int Rank, string PlayerId, string Name, long Score, string VerifiedAt, bool Bot);
