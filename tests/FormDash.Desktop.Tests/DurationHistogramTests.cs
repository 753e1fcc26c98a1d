/*
 * Checks the counts, percentiles and maximum that DurationHistogram gives for recorded millisecond
 * durations, and RunStats.Percentile on plain arrays.
 */
namespace FormDash.Desktop.Tests;

public class DurationHistogramTests
{
    [Fact]
    public void PercentilesFollowTheNearestRankToAHundredthOfAMillisecond()
    {
        var h = new DurationHistogram();
        for (var i = 1; i <= 100; i++) h.Record(i * 0.1);
        Assert.Equal(100, h.Count);
        // Rank 50 of the samples 0.1 to 10.0 is 5.0; the range leaves room for rounding up to the
        // next hundredth.
        Assert.InRange(h.Percentile(50), 5.0, 5.011);
        Assert.InRange(h.Percentile(95), 9.5, 9.511);
        Assert.InRange(h.Percentile(99), 9.9, 9.911);
        Assert.Equal(10.0, h.Max, 6);
    }

    [Fact]
    public void ALongStallIsKeptAsTheMaximumAndNoPercentileExceedsIt()
    {
        var h = new DurationHistogram();
        h.Record(2500);
        h.Record(1.234);
        Assert.Equal(2500, h.Max);
        Assert.Equal(2500, h.Percentile(100));
        // Half of two samples is rank 1, the smaller one, so 1.234 may read as 1.24 but not as
        // 2500.
        Assert.InRange(h.Percentile(50), 1.234, 1.241);
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(-1.0)]
    public void NonsenseDurationsCountAsZero(double ms)
    {
        var h = new DurationHistogram();
        h.Record(ms);
        Assert.Equal(0, h.Percentile(50));
        Assert.Equal(0, h.Max);
    }

    [Fact]
    public void NoSamplesGiveZero()
    {
        Assert.Equal(0, new DurationHistogram().Percentile(99));
        Assert.Equal(0, RunStats.Percentile(Array.Empty<double>(), 50));
        Assert.Equal(3, RunStats.Percentile([5, 1, 3, 2, 4], 50));
    }
}
