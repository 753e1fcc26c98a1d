namespace FormDash.Server;

/// <summary>A run's state (pending, verified or rejected), the claimed score, why it was rejected, and whether the bot played it.</summary>
public sealed record RunBody(string State, long Score, string? Reason, bool Bot);
