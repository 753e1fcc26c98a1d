using BenchmarkDotNet.Attributes;
using FormDash.Engine;
using FormDash.Game;

namespace FormDash.Benchmarks;

/// <summary>What the window pays each frame to leave out world texts hidden behind walls: the visibility test of
/// every world text of a real scene from its camera. The track viewer holds every piece of every set at once (the
/// most colliders and texts there are); a steady run holds the live pieces and their coins.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class WorldTextOcclusionBenchmarks
{
    private string _folder = "";
    private WorldText[] _texts = [];
    private Camera _camera = null!;

    [Params("viewer", "run")]
    public string Scene { get; set; } = "viewer";

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "formdash-bench-" + Guid.NewGuid().ToString("N"));
        var runtime = new Runtime(new RandomSource(1), new FileStorage(_folder), new FormDash.Engine.Log(), new PackagedFiles(), new DeviceLanguage("English"));
        GameSetup.Install(runtime, new GameOptions { Autoplay = Scene == "run", Ads = "instant", GameService = "offline" });
        runtime.Start(Scene == "run" ? MenuScene.Index : TrackViewerScene.Index);
        for (var i = 0; i < 60 * 30; i++) runtime.Frame(1 / 60f);
        var scene = runtime.ActiveScene!;
        _camera = scene.MainCamera!;
        var texts = new List<WorldText>();
        foreach (var root in scene.Roots) root.GetComponentsInChildren(texts, includeInactive: false);
        _texts = texts.ToArray();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>Every world text of the scene tested once (the renderer tests only those in view).</summary>
    [Benchmark]
    public int AllTexts()
    {
        var eye = _camera.Transform.Position;
        var visible = 0;
        foreach (var text in _texts)
            if (text.IsVisibleFrom(eye)) visible++;
        return visible;
    }
}
