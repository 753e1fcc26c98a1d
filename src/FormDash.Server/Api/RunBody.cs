namespace FormDash.Server;

/// <summary>A run's state (see <see cref="RunStates"/>), its score (the claim, then the verified one), why it was
/// rejected, held or kept off the board, whether the bot played it, and its session.</summary>
public sealed record RunBody(string State, long Score, string? Reason, bool Bot, long? Session);
