namespace FormDash.Server;

/// <summary>A submitted run, waiting for its verification, and the session it holds.</summary>
public sealed record NewRunBody(string Id, long Session);
