namespace FormDash.Game;

/// <summary>What the leaderboard view shows of an online board: its top lines and the player's own line (which may
/// be below them), and whether the board has been fetched at all.</summary>
public sealed record BoardView(IReadOnlyList<BoardLine> Top, BoardLine? Own, bool Fetched)
{
    /// <summary>The lines a view shows of the top.</summary>
    public const int Lines = 10;

    public static BoardView NotFetched { get; } = new([], null, false);
}
