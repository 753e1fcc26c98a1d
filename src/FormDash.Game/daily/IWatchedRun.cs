using FormDash.Engine;

namespace FormDash.Game;

/// <summary>A recorded run being watched: a runtime of its own, in memory, that plays the recording's frames on as
/// the watcher asks. Nothing it does reaches the player's files.</summary>
public interface IWatchedRun : IDisposable
{
    /// <summary>The runtime that plays the recording; its active scene is what is shown.</summary>
    Runtime Runtime { get; }

    /// <summary>The score the watched run ended with.</summary>
    long Score { get; }

    /// <summary>The points the watched run stands at now.</summary>
    long Points { get; }

    /// <summary>How far the watched run has got: 0 at its start, 1 at its end.</summary>
    double Progress { get; }

    /// <summary>The watched run has ended (a moment after its loss), or the recording has.</summary>
    bool Ended { get; }

    /// <summary>Plays on by <paramref name="seconds"/> of the recording's own time, in whole frames (what is left
    /// over waits for the next call).</summary>
    void Advance(double seconds);
}
