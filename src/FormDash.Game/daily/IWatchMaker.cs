namespace FormDash.Game;

/// <summary>Makes a recorded run ready to watch: what the host gives the game (it can replay a recording, which the
/// game alone cannot), through <see cref="DailyPlay.Watcher"/>.</summary>
public interface IWatchMaker
{
    /// <summary>Prepares the run of <paramref name="recording"/> that ended with <paramref name="score"/> (null: its best
    /// run; <paramref name="daily"/>: its best run of the day), played in memory on a copy of the recording's own data
    /// files, up to the moment that run starts. Slow (a replay up to there): call it off the main thread. Throws
    /// <see cref="WatchException"/> when the recording cannot be watched.</summary>
    IWatchedRun Prepare(byte[] recording, long? score, bool daily, CancellationToken cancel);
}
