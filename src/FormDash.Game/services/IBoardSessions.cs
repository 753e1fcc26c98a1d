namespace FormDash.Game;

/// <summary>The sessions of an online board, as the host records them: a session begins on a ticket the board signed
/// for the player, and its recording is sent when it ends (see the developers' guide, "The board's protocol").</summary>
public interface IBoardSessions
{
    /// <summary>A ticket for a session that begins now, and the time it begins in the board's clock (Unix ms); null
    /// when none is at hand (the player is not registered yet, or is offline with none left). Main thread.</summary>
    BoardSessionStart? StartSession();

    /// <summary>A session's finished recording, to be kept and sent; <paramref name="claim"/> is the record it raised,
    /// or null; <paramref name="daily"/> the day whose run of the day it holds, to go on that day's board, or null.
    /// Any thread.</summary>
    void SessionEnded(byte[] recording, long? claim, DateOnly? daily = null);
}
