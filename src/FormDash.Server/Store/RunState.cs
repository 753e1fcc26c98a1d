namespace FormDash.Server;

/// <summary>A submitted run as its player sees it: its state (<see cref="RunStates"/>), the score (claimed, then
/// the verified one), the reason of a rejection or a hold, whether the bot played it, whose it is, and its session.</summary>
public sealed record RunState(string State, long Score, string? Reason, bool Bot, string PlayerId, long? Session = null);
