using BenchmarkDotNet.Attributes;
using FormDash.Engine;
using FormDash.Game;

namespace FormDash.Benchmarks;

/// <summary>One task check of the run over the stored set of eleven challenges, in the real game scene: an event that
/// advances nothing (a pickup of no stars), a crystal that advances a one-run challenge (a result entry, no save),
/// and a record point that advances a record challenge (a result entry and a save of the progress). The queue is
/// emptied each time and the panel is busy, so entries wait.</summary>
[ShortRunJob]
[MemoryDiagnoser]
[MedianColumn]
public class TaskCheckBenchmarks
{
    private const float Frame = 1 / 60f;
    private string _folder = "";
    private MainGameScript _mgs = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "formdash-bench-" + Guid.NewGuid().ToString("N"));
        var runtime = new Runtime(new RandomSource(3), new FileStorage(_folder), new FormDash.Engine.Log(), new PackagedFiles(), new DeviceLanguage("English"));
        GameSetup.Install(runtime, new GameOptions { Ads = "instant" });
        runtime.Start(MenuScene.Index);
        for (var i = 0; i < 3; i++) runtime.Frame(Frame);
        runtime.Scenes.LoadScene(GameScene.Index);
        for (var i = 0; i < 3; i++) runtime.Frame(Frame);
        _mgs = runtime.ActiveScene!.FindWithTag("Player")!.GetComponent<MainGameScript>()!;
        var sl = _mgs.sl;
        // Slots: a record challenge and a crystal challenge that never fill, and a star challenge; eight waiting.
        var set = new List<Challenge>
        {
            new("Beat your record", 0, 70, sl, 3, 0, 1, 1_000_000, 0),
            new("Collect stars", 1, 40, sl, 1, 1, 1, 100, 0),
            new("Break crystals", 2, 100, sl, 5, 0, 1, 1_000_000, 0),
        };
        for (var i = 3; i < 11; i++) set.Add(new Challenge("Waiting " + i, i, 50, sl, 1, 1, 0, 100, 0));
        sl.data.Challenges = set.ToArray();
        _mgs.IsResultShowing = true;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Benchmark]
    public void CheckNothingAdvances() => _mgs.CheckTasks(0);

    [Benchmark]
    public void CheckCrystalAdvances()
    {
        Reset();
        _mgs.CheckTasks(3);
    }

    [Benchmark]
    public void CheckRecordPointAdvances()
    {
        Reset();
        _mgs.CheckTasks(1);
    }

    /// <summary>An empty queue and counts far from their targets, so every call does the same work.</summary>
    private void Reset()
    {
        _mgs.Results.Clear();
        var sl = _mgs.sl;
        foreach (var c in sl.data.Challenges) sl.Set(ref c.progress, 0);
    }
}
