namespace FormDash.Server;

/// <summary>A player's standing: name, best verified run with its rank (null before one), and unlocked achievements
/// with when they were reported (Unix ms).</summary>
public sealed record PlayerStanding(string Id, string Name, BoardEntry? Best, IReadOnlyList<(string Id, long Ms)> Achievements);
