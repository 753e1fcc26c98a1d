namespace FormDash.Game;

/// <summary>A run of the day: the day (UTC) whose track it runs, and that day's seed (<see cref="DailySeed"/>).</summary>
public sealed record DailyRun(DateOnly Day)
{
    public int Seed { get; } = DailySeed.Of(Day);

    /// <summary>The day as the rule writes it (<c>YYYY-MM-DD</c>).</summary>
    public string Text => DailySeed.Text(Day);
}
