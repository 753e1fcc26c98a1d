namespace FormDash.Server;

/// <summary>A submitted run, waiting for its verification.</summary>
public sealed record NewRunBody(string Id);
