namespace FormDash.Server;

/// <summary>A run as the operator sees it: its id, player (id and name), state, score, the reason of its state, its
/// session, when it was sent (Unix ms), whether the bot played it, an operator's decision on it ("approved",
/// "rejected", "removed" or null) and whether its player is banned.</summary>
public sealed record RunRecord(string Id, string PlayerId, string PlayerName, string State, long Score, string? Reason, long? Session, long SubmittedMs,
    bool Bot, string? Decision, bool PlayerBanned);
