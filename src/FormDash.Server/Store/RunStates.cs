namespace FormDash.Server;

/// <summary>The states of a submitted run (see the developers' guide, "The board's protocol").</summary>
public static class RunStates
{
    public const string Pending = "pending", Verified = "verified", Held = "held", Unchained = "unchained", Rejected = "rejected";

    /// <summary>Why an unchained run stays off the board, as the game shows it to the player.</summary>
    public const string UnchainedReason = "this device's progress is not the one on the board: the session does not start from the end of the player's previous verified session, nor from a fresh start";
}
