namespace FormDash.Server;

/// <summary>An achievement a player unlocked, and when.</summary>
public sealed record AchievementBody(string Id, string UnlockedAt);
