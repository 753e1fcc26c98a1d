namespace FormDash.Desktop.Tests;

public class WarmupTests
{
    [Fact]
    public void The_warm_up_compiles_the_engine_the_game_and_the_host_without_running_or_failing()
    {
        var prepared = Warmup.Prepare(Warmup.Assemblies);
        Assert.True(prepared > 1000, $"only {prepared} methods were prepared");
        Assert.Equal(3, Warmup.Assemblies.Select(a => a.GetName().Name).Distinct().Count());
    }
}
