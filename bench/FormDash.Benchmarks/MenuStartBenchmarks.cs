using BenchmarkDotNet.Attributes;
using FormDash.Engine;
using FormDash.Game;

namespace FormDash.Benchmarks;

/// <summary>The menu's start with the local game service signed in (the leaderboard and achievement checks run,
/// reports are confirmed at once) and asking (the sign-in question is built over the menu): the scene's build and
/// its first frame, in which the start sequence runs. The start sequence's own time, as the menu measures it, is
/// printed at the end of each job.</summary>
[MemoryDiagnoser]
[MedianColumn]
[ShortRunJob]
public class MenuStartBenchmarks
{
    private const float Frame = 1 / 60f;
    private readonly List<double> _sequenceMs = new();
    private string _folder = "";
    private Runtime _runtime = null!;

    [Params("signed-in", "ask")]
    public string Mode { get; set; } = "signed-in";

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "formdash-bench-" + Guid.NewGuid().ToString("N"));
        _runtime = new Runtime(new RandomSource(1), new FileStorage(_folder), new FormDash.Engine.Log(), new PackagedFiles(), new DeviceLanguage("English"));
        GameSetup.Install(_runtime, new GameOptions { Ads = "instant", GameService = Mode });
        // A first launch writes its record and starts the menu over; after that every start is an ordinary one,
        // with a record of 57 and enough stars for an achievement, so the checks have work to do.
        _runtime.Start(MenuScene.Index);
        for (var i = 0; i < 3; i++) _runtime.Frame(Frame);
        var menu = Menu();
        menu.sl.Set(ref menu.sl.data.Record, 57);
        menu.sl.Set(ref menu.sl.data.Stars, 300);
        menu.sl.Save(false);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_sequenceMs.Count > 0)
        {
            _sequenceMs.Sort();
            Console.WriteLine($"// Start sequence ({Mode}): median {_sequenceMs[_sequenceMs.Count / 2]:0.000} ms over {_sequenceMs.Count} starts");
        }
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Benchmark]
    public double MenuStart()
    {
        _runtime.Start(MenuScene.Index);
        _runtime.Frame(Frame);
        var ms = Menu().StartSequenceMs;
        _sequenceMs.Add(ms);
        return ms;
    }

    private Main_menu Menu() => _runtime.ActiveScene!.FindComponent<Main_menu>() ?? throw new InvalidOperationException("No menu.");
}
