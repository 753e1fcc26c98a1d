namespace FormDash.Server;

/// <summary>A player's standing: the best verified score and its rank, and the achievements unlocked.</summary>
public sealed record PlayerBody(string Id, string Name, long? Best, int? Rank, bool Bot, List<AchievementBody> Achievements);
