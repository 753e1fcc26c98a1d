namespace FormDash.Server;

/// <summary>Why a request was refused: the body of every 4xx and 5xx answer.</summary>
public sealed record ErrorBody(string Error);
