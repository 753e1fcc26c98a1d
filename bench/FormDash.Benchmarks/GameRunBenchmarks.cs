using BenchmarkDotNet.Attributes;
using FormDash.Engine;
using FormDash.Game;

namespace FormDash.Benchmarks;

/// <summary>The real game headless with the autoplay bot and instant ads: a minute of play from the menu on (game
/// seconds per wall second = 60 ÷ the mean in seconds), a minute of the late game (after nine minutes of play, where
/// the track is fast and full and pickups and saves come often: what a ten-minute run spends most of its time on),
/// and one frame of a steady run (its time and the bytes it allocates, with the debug overlay off).</summary>
[MemoryDiagnoser]
[MedianColumn]
public class GameRunBenchmarks
{
    private const float Frame = 1 / 60f;
    private string _folder = "";
    private Runtime _steady = null!;
    private Runtime _late = null!;

    /// <summary>Game minutes played before the late-game minutes are measured.</summary>
    public const int LateAfterMinutes = 9;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "formdash-bench-" + Guid.NewGuid().ToString("N"));
        _steady = Start(Path.Combine(_folder, "steady"), seed: 1);
        // Into a steady run: past the menu, the first gates and the speed ramp's start.
        for (var i = 0; i < 60 * 60; i++) _steady.Frame(Frame);
        _late = Start(Path.Combine(_folder, "late"), seed: 3);
        for (var i = 0; i < LateAfterMinutes * 60 * 60; i++) _late.Frame(Frame);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>One minute of game time, from a fresh start at the menu.</summary>
    [Benchmark]
    public int AutoplayMinute()
    {
        var runtime = Start(Path.Combine(_folder, Guid.NewGuid().ToString("N")), seed: 2);
        for (var i = 0; i < 60 * 60; i++) runtime.Frame(Frame);
        return runtime.Time.FrameCount;
    }

    /// <summary>One more minute of game time in the late game; each one goes on from where the last ended.</summary>
    [Benchmark]
    public int LateGameMinute()
    {
        for (var i = 0; i < 60 * 60; i++) _late.Frame(Frame);
        return _late.Time.FrameCount;
    }

    /// <summary>One frame of a steady run.</summary>
    [Benchmark]
    public void SteadyFrame() => _steady.Frame(Frame);

    private static Runtime Start(string folder, int seed)
    {
        var runtime = new Runtime(new RandomSource(seed), new FileStorage(folder), new FormDash.Engine.Log(), new PackagedFiles(), new DeviceLanguage("English"));
        GameSetup.Install(runtime, new GameOptions { Autoplay = true, Ads = "instant" });
        runtime.Start(MenuScene.Index);
        return runtime;
    }
}
