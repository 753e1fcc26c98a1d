namespace FormDash.Server;

/// <summary>A player's standing: the best verified score and its rank, and the achievements unlocked.</summary>
public sealed record PlayerBody(string Id, string Name, long? Best, int? Rank, bool Bot, List<AchievementBody> Achievements)
{
    /// <summary>The run that holds the best, or null.</summary>
    public string? BestRunId { get; init; }

    /// <summary>The days on which the player's sessions of the run of the day stand (verified or held), oldest first:
    /// what the player's streak is made of.</summary>
    public List<string> Days { get; init; } = [];
}
