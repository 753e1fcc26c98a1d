namespace FormDash.Server;

/// <summary>Why a session was refused as sent before, and the run that used it.</summary>
public sealed record ConflictBody(string Error, string Run);
