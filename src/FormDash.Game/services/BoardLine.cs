namespace FormDash.Game;

/// <summary>A line of an online board: rank, player's name, best verified score, and whether it is the player's own.</summary>
public sealed record BoardLine(long Rank, string Name, long Score, bool Own)
{
    /// <summary>The verified run that holds the score, whose recording can be watched; null when the board does not say.</summary>
    public string? RunId { get; init; }
}
