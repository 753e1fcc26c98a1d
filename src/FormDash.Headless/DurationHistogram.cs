namespace FormDash.Headless;

/// <summary>Durations in milliseconds counted in buckets of 0.01 ms up to 1 s (longer ones go to the last bucket,
/// the exact maximum is kept apart). Recording never allocates, so the host can time every frame of a long run.</summary>
public sealed class DurationHistogram
{
    private const double BucketMs = 0.01;
    private readonly int[] _buckets = new int[100_000];

    public long Count { get; private set; }

    public double Max { get; private set; }

    public void Record(double ms)
    {
        if (!(ms >= 0)) ms = 0;
        var i = (int)Math.Min(ms / BucketMs, _buckets.Length - 1);
        _buckets[i]++;
        Count++;
        if (ms > Max) Max = ms;
    }

    /// <summary>The smallest duration that at least <paramref name="percent"/> % of the samples do not exceed,
    /// to the bucket's upper edge (never above the maximum); 0 when nothing was recorded.</summary>
    public double Percentile(double percent)
    {
        if (Count == 0) return 0;
        var rank = (long)Math.Ceiling(Math.Clamp(percent, 0, 100) / 100 * Count);
        if (rank < 1) rank = 1;
        long seen = 0;
        for (var i = 0; i < _buckets.Length; i++)
        {
            seen += _buckets[i];
            if (seen >= rank) return i == _buckets.Length - 1 ? Max : Math.Min((i + 1) * BucketMs, Max);
        }
        return Max;
    }
}
