namespace FormDash.Game;

/// <summary>An achievement as the game service knows it: its identifier, and its name and what it asks in the
/// language a view is shown in (the built-in English when the language has no text for it).</summary>
public sealed record GameServiceAchievement(string Id, Func<Language?, string> Name, Func<Language?, string> Asks);
