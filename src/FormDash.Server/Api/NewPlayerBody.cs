namespace FormDash.Server;

/// <summary>A new player, or a player's new token: the token is shown this once, the server keeps only its hash.</summary>
public sealed record NewPlayerBody(string Id, string Token);
