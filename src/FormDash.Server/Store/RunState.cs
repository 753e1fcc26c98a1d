namespace FormDash.Server;

/// <summary>A submitted run as its player sees it: "pending", "verified" or "rejected", the claimed score, the reason
/// of a rejection, whether the bot played it, and whose it is.</summary>
public sealed record RunState(string State, long Score, string? Reason, bool Bot, string PlayerId);
