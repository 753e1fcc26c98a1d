using FormDash.Game;

namespace FormDash.Headless;

/// <summary>The host's maker of watched runs: <see cref="RunWatch.Prepare"/>.</summary>
public sealed class RunWatchMaker : IWatchMaker
{
    public IWatchedRun Prepare(byte[] recording, long? score, bool daily, CancellationToken cancel) => RunWatch.Prepare(recording, score, daily, cancel);
}
