using BenchmarkDotNet.Attributes;
using FormDash.Engine;
using FormDash.Game;

namespace FormDash.Benchmarks;

/// <summary>What a pause costs: one frame of a steady run, one frame of the same run while paused, and a pause
/// with its resume (the panel up, then its count-in started).</summary>
[MemoryDiagnoser]
[MedianColumn]
public class PauseBenchmarks
{
    private const float Frame = 1 / 60f;
    private string _folder = "";
    private Runtime _running = null!, _paused = null!;
    private RunPause _pause = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "formdash-bench-pause-" + Guid.NewGuid().ToString("N"));
        _running = Start(Path.Combine(_folder, "running"));
        _paused = Start(Path.Combine(_folder, "paused"));
        _pause = _paused.ActiveScene!.FindComponent<RunPause>()!;
        _pause.Pause();
        _paused.Frame(Frame);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true)]
    public void RunningFrame() => _running.Frame(Frame);

    [Benchmark]
    public void PausedFrame() => _paused.Frame(Frame);

    /// <summary>Pause over a count-in, then resume: the panel comes up and goes to its count-in again.</summary>
    [Benchmark]
    public bool PauseAndResume()
    {
        _pause.Pause();
        _pause.Resume();
        return _pause.IsCountingIn;
    }

    /// <summary>A flawless bot's run, a minute in, in the game scene.</summary>
    private static Runtime Start(string folder)
    {
        var runtime = new Runtime(new RandomSource(1), new FileStorage(folder), new FormDash.Engine.Log(), new PackagedFiles(), new DeviceLanguage("English"));
        GameSetup.Install(runtime, new GameOptions { Autoplay = true, AutoplaySkill = 1, Ads = "instant" });
        runtime.Start(MenuScene.Index);
        for (var i = 0; i < 60 * 60; i++) runtime.Frame(Frame);
        if (runtime.ActiveScene?.Index != GameScene.Index) throw new InvalidOperationException("the bot never reached a run");
        return runtime;
    }
}
