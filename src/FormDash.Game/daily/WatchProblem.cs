namespace FormDash.Game;

/// <summary>Why a run cannot be watched, as the player is told.</summary>
public enum WatchProblem
{
    /// <summary>The board has no recording of it (not a verified run, or no longer kept).</summary>
    Unavailable,

    /// <summary>The board did not answer.</summary>
    Offline,

    /// <summary>The recording does not play in this version of the game (another version, damaged, no such run in it).</summary>
    Broken,
}
