namespace FormDash.Engine;

/// <summary>Yielded by a routine to wait a number of seconds of game time; yielding null waits one frame.
/// One instance may be kept and yielded again and again.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
