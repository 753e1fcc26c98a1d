namespace FormDash.Game;

/// <summary>An unlocked achievement in the game service's profile: its identifier and when it was unlocked (UTC).</summary>
public sealed record GameServiceUnlock(string Id, DateTime Unlocked);
