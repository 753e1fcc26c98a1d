/*
 * Times writing a filled game-service profile to disk against serialising it in memory. Setup
 * fills the profile through the service's own report calls, and both benchmarks then work on that
 * one service.
 */
using BenchmarkDotNet.Attributes;
using FormDash.Engine;
using FormDash.Game;

namespace FormDash.Benchmarks;

/// <summary>The local game service's profile write (a full profile: every achievement unlocked, ten scores),
/// replaced atomically in a real folder, beside the JSON alone.</summary>
[MemoryDiagnoser]
[MedianColumn]
[ShortRunJob]
public class GameServiceBenchmarks
{
    private string _folder = "";
    private LocalGameService _service = null!;

    [GlobalSetup]
    public void Setup()
    {
        // A new name for each setup, so no profile left by another run is picked up.
        _folder = Path.Combine(Path.GetTempPath(), "formdash-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        var runtime = new Runtime(new RandomSource(1), new FileStorage(_folder), new FormDash.Engine.Log());
        _service = new LocalGameService(runtime, GameServiceMode.SignedIn, GameServiceCatalog.Achievements, "Bench");
        _service.Activate();
        foreach (var a in GameServiceCatalog.Achievements) _service.ReportProgress(a.Id, 100, _ => { });
        // The scores all differ (7, 14, 21 and so on), so filling the list does not depend on how
        // equal scores are treated.
        for (var i = 1; i <= GameServiceProfile.MaxScores; i++) _service.ReportScore(i * 7, GameServiceIds.leaderboard_high_score, _ => { });
        // Stops the benchmark rather than time a smaller profile if any score was not kept.
        if (_service.Profile.Scores.Count != GameServiceProfile.MaxScores) throw new InvalidOperationException("The profile is not full.");
    }

    /// <summary>
    /// Recursive, because a plain delete throws on a folder that still holds files.
    /// </summary>
    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark]
    public bool ProfileWrite() => _service.WriteProfile();

    [Benchmark]
    public byte[] ProfileJson() => _service.Profile.ToJson();
}
