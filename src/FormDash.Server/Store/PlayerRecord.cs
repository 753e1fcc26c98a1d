namespace FormDash.Server;

/// <summary>A player as the operator lists them: id, name, when they registered (Unix ms), their best verified score
/// (null before one), how many runs they sent, and whether they are banned, with the ban's reason.</summary>
public sealed record PlayerRecord(string Id, string Name, long CreatedMs, long? Best, long Runs, bool Banned, string? BanReason);
