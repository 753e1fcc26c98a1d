namespace FormDash.Game;

/// <summary>A score on the game service's leaderboard and when it was posted (UTC).</summary>
public sealed record GameServiceScore(long Score, DateTime Date);
