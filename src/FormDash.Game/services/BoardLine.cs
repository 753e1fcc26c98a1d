namespace FormDash.Game;

/// <summary>A line of an online board: rank, player's name, best verified score, and whether it is the player's own.</summary>
public sealed record BoardLine(long Rank, string Name, long Score, bool Own);
