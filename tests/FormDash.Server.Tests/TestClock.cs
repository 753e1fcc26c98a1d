namespace FormDash.Server.Tests;

/// <summary>The board's clock in a test: the real one, moved ahead by what the test says (a session of minutes of play,
/// recorded headless in a moment, was played over those minutes).</summary>
public sealed class TestClock : TimeProvider
{
    private long _aheadTicks;

    public void Advance(TimeSpan by) => Interlocked.Add(ref _aheadTicks, by.Ticks);

    /// <summary>Moves the clock to <paramref name="moment"/>, from where it runs on.</summary>
    public void SetTo(DateTimeOffset moment) => Advance(moment - GetUtcNow());

    public override DateTimeOffset GetUtcNow() => base.GetUtcNow() + TimeSpan.FromTicks(Interlocked.Read(ref _aheadTicks));
}
