namespace FormDash.Server;

/// <summary>The answer of <c>GET /health</c>.</summary>
public sealed record HealthBody(string Status);
