namespace FormDash.Server;

/// <summary>A run to judge again: the run as a verifier claims one, its state and reason so far, whether the bot
/// played it, whether it continued its player's chain when it was first replayed (null: never replayed to its end),
/// and an operator's decision on it.</summary>
public sealed record RejudgedRun(RunClaim Claim, string State, string? Reason, bool Bot, bool? Chained, string? Decision);
