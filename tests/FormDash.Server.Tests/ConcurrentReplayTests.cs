using FormDash.Engine;
using FormDash.Game;
using FormDash.Headless;

namespace FormDash.Server.Tests;

/// <summary>Replays side by side in one process, as the server runs them (a verifier per core) and as tests run
/// (classes in parallel, each with servers and sessions of its own): a replay ends as its recording says whatever
/// else the process does meanwhile, and a server that stops leaves the others' verifications alone.</summary>
public sealed class ConcurrentReplayTests
{
    private static readonly VerifyLimits Bots = new() { AllowBots = true };

    /// <summary>Runtimes of other sessions building scenes and playing a few frames, over and over, until stopped.</summary>
    private static Thread[] OtherSessions(TempFolder folder, int count, CancellationToken stop)
    {
        var threads = Enumerable.Range(0, count).Select(i => new Thread(() =>
        {
            for (var n = 0; !stop.IsCancellationRequested; n++)
            {
                var data = folder.At($"other-{i}-{n}");
                Directory.CreateDirectory(data);
                var runtime = new Runtime(new RandomSource(n), new FileStorage(data), new Log(), new PackagedFiles(), new DeviceLanguage());
                GameSetup.Install(runtime, new GameOptions { Autoplay = true, AutoplaySeed = n, Ads = "instant" });
                runtime.Start(n % 3);
                for (var f = 0; f < 120 && !stop.IsCancellationRequested; f++) runtime.Frame(HeadlessLoop.FrameTime);
            }
        }) { IsBackground = true }).ToArray();
        foreach (var thread in threads) thread.Start();
        return threads;
    }

    [Fact]
    public async Task ReplaysEndAsRecordedWhileOtherServersAndSessionsComeAndGo()
    {
        using var folder = new TempFolder();
        await using var host = await BoardHost.StartAsync(new ServerOptions
        {
            DataDir = folder.At("board"), AllowBots = true, Verifiers = 4, RunsPerMinute = 1000,
        });
        // Sixteen players, each with a session of their own (a session counts once).
        var players = new List<(string Token, byte[] Recording, long Best)>();
        for (var i = 0; i < 16; i++)
        {
            var (_, token) = await host.RegisterAsync($"Steady {i}");
            var recording = await host.PlayAsync(token, (ticket, started) => Recordings.BotRun(folder.At($"data{i}"), ticket, started, seconds: 40));
            var scores = RunVerifier.Verify(recording, -1, Bots, folder.Path).Scores;
            Assert.NotEmpty(scores);
            players.Add((token, recording, scores.Max()));
        }
        var (_, recording0, best0) = players[0];

        using var stop = new CancellationTokenSource();
        var sessions = OtherSessions(folder, 2, stop.Token);
        // Other servers in the same process start and stop while this one verifies.
        var servers = Task.Run(async () =>
        {
            for (var n = 0; !stop.IsCancellationRequested; n++)
            {
                await using var other = await BoardHost.StartAsync(new ServerOptions { DataDir = folder.At($"board-{n}"), Verifiers = 1 });
                await Task.Delay(25);
            }
        });
        try
        {
            var runs = new List<string>();
            foreach (var (token, recording, best) in players) runs.Add(await host.SubmitRunAsync(token, best, recording));
            // Replays of one recording on parallel threads of the test's own, beside the server's.
            var direct = Enumerable.Range(0, 8).AsParallel().WithDegreeOfParallelism(4)
                .Select(_ => RunVerifier.Verify(recording0, best0, Bots, folder.Path)).ToList();
            var verdicts = await Task.WhenAll(runs.Select(host.VerdictAsync));

            Assert.All(direct, outcome => Assert.True(outcome.Verified, outcome.Reason));
            Assert.All(verdicts, verdict => Assert.Equal(("verified", (string?)null, true), verdict));
        }
        finally
        {
            stop.Cancel();
            await servers;
            foreach (var thread in sessions) thread.Join();
        }
    }
}
