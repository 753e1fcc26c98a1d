namespace FormDash.Game;

/// <summary>What the leaderboard view shows of an online board: its top lines and the player's own line (which may
/// be below them), whether the board has been fetched at all, and whether the board keeps this device's progress
/// off it (the last session sent did not continue the player's chain of sessions on the board).</summary>
public sealed record BoardView(IReadOnlyList<BoardLine> Top, BoardLine? Own, bool Fetched)
{
    /// <summary>The board said the device's progress is not the player's on the board.</summary>
    public bool OffChain { get; init; }

    /// <summary>The lines a view shows of the top.</summary>
    public const int Lines = 10;

    public static BoardView NotFetched { get; } = new([], null, false);
}
