/*
 * Checks the warm-up: that it prepares methods from three assemblies, and that its hidden game
 * makes saves without leaving files.
 */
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

    [Fact]
    public void The_hidden_game_plays_from_the_menu_into_a_run_and_saves_only_in_memory()
    {
        // Counts the save files lying directly in the temporary folder; the same count after the
        // hidden game shows that none was added there.
        var before = Directory.GetFiles(Path.GetTempPath(), "Data.json*", SearchOption.TopDirectoryOnly).Length;
        Assert.True(Warmup.PlayHidden(Warmup.HiddenSeconds) > 2, "the hidden game made no saves beyond the first launch");
        Assert.Equal(before, Directory.GetFiles(Path.GetTempPath(), "Data.json*", SearchOption.TopDirectoryOnly).Length);
    }
}
