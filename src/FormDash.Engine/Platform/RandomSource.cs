namespace FormDash.Engine;

/// <summary>The engine's random source; seeded for repeatable runs, or from the clock.</summary>
public sealed class RandomSource : IRandomSource
{
    private Random _random;

    public RandomSource() => _random = new Random();

    public RandomSource(int seed) => _random = new Random(seed);

    public void Reseed(int seed) => _random = new Random(seed);

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);
}
