namespace FormDash.Game;

/// <summary>A board as the day's panel shows it: the day's board (<see cref="Day"/>) or the all-time one (null), its
/// top lines and the player's own line, which may stand below them.</summary>
public sealed record DayBoard(DateOnly? Day, IReadOnlyList<BoardLine> Top, BoardLine? Own);
