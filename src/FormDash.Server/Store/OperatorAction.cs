namespace FormDash.Server;

/// <summary>A line of the operator's log: its number, when (Unix ms), who, and what they did.</summary>
public sealed record OperatorAction(long Id, long AtMs, string Operator, string Action);
