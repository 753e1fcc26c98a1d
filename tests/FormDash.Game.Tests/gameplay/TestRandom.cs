using FormDash.Engine;

namespace FormDash.Game.Tests;

/// <summary>Seeded random numbers, except that draws other than the progress store's bases take the queued
/// answers first.</summary>
public sealed class TestRandom : IRandomSource
{
    private readonly RandomSource _seeded = new(4242);

    public Queue<int> Picks { get; } = new();

    public int Range(int minInclusive, int maxExclusive)
    {
        var isBase = minInclusive == 1 && maxExclusive == 10_000_000;
        if (!isBase && Picks.Count > 0) return Picks.Dequeue();
        return _seeded.Range(minInclusive, maxExclusive);
    }
}
