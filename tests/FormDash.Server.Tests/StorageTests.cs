using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using FormDash.Headless;
using Microsoft.Data.Sqlite;

namespace FormDash.Server.Tests;

/// <summary>What the board keeps and what it lets go: recordings of rejected runs for a bounded time, a player's
/// recordings up to a bound (the best run's always), no work folder after a verification, the work folders a killed
/// server left swept at start, and nothing removed that is not a folder the server made. The per-player limit of
/// submissions holds when they all come at once.</summary>
public sealed class StorageTests : IClassFixture<BoardApiTests.Bot>
{
    private readonly BoardApiTests.Bot _bot;

    public StorageTests(BoardApiTests.Bot bot) => _bot = bot;

    [Fact]
    public async Task RecordingsAreKeptForABoundedTimeAndNumberAndTheBestRunsAlways()
    {
        using var folder = new TempFolder();
        var store = new SqliteBoardStore(folder.At("board"));
        await store.MigrateAsync();
        await using var _ = store;
        const long Day = 86_400_000;
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        await store.AddPlayerAsync("p", "Ana", PlayerNames.Key("Ana"), "h", 0);
        // Twelve runs a day apart, the oldest first: verified with rising scores (the third the best of all), and the
        // last two rejected, one of them long ago by its verdict's date.
        var runs = new List<string>();
        for (var i = 0; i < 12; i++)
        {
            var id = $"run{i:D2}";
            runs.Add(id);
            Assert.True(await store.TryAddRunAsync(id, "p", i == 2 ? 1000 : i, [1, 2, 3], packed: false, now - (12 - i) * Day, 0, 100));
            var claim = (await store.ClaimAsync("v", TimeSpan.FromMinutes(1), 3))!;
            var verdict = i < 10 ? new RunVerdict(true, null, false, claim.Score, "start", StartFresh: true, "end") : RunVerdict.Rejected("no");
            Assert.Equal(i < 10 ? RunStates.Verified : RunStates.Rejected, await store.CompleteAsync(claim, "v", verdict, i == 10 ? now - 30 * Day : now));
        }
        var dropped = await store.DropRecordingsAsync(rejectedBeforeMs: now - 7 * Day, keepPerPlayer: 5);

        var kept = await KeptAsync(store);
        // The five newest but the old rejection, and the best.
        Assert.Equal(["run02", "run07", "run08", "run09", "run11"], kept);
        Assert.Equal(12 - kept.Count, dropped);
        // The runs and their verdicts stay.
        Assert.Equal(10, (await store.RunCountsAsync())["verified"]);
        Assert.Equal(1000, (await store.LeaderboardAsync(10)).Single().Score);
    }

    /// <summary>The runs whose recordings the store still keeps.</summary>
    private static async Task<List<string>> KeptAsync(SqliteBoardStore store)
    {
        await using var db = new SqliteConnection($"Data Source={store.Path};Pooling=False");
        await db.OpenAsync();
        await using var read = db.CreateCommand();
        read.CommandText = "SELECT id FROM runs WHERE length(recording) > 0 ORDER BY id";
        var kept = new List<string>();
        await using var reader = await read.ExecuteReaderAsync();
        while (await reader.ReadAsync()) kept.Add(reader.GetString(0));
        return kept;
    }

    [Fact]
    public async Task AHeldRunKeepsItsRecordingForItsReviewAndAnUnchainedOneIsBoundedAsOthersAre()
    {
        using var folder = new TempFolder();
        var store = new SqliteBoardStore(folder.At("board"));
        await store.MigrateAsync();
        await using var _ = store;
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        await store.AddPlayerAsync("p", "Ana", PlayerNames.Key("Ana"), "h", 0);
        // Oldest first: a held run, an unchained one, then three that continue the chain.
        var verdicts = new (string Id, RunVerdict Verdict, string State)[]
        {
            ("held", new RunVerdict(true, null, false, 5, "fresh", StartFresh: true, "a", Doubts: "reactions faster than a person's"), RunStates.Held),
            ("unchained", new RunVerdict(true, null, false, 6, "elsewhere", StartFresh: false, "b"), RunStates.Unchained),
            ("v1", new RunVerdict(true, null, false, 7, "a", StartFresh: false, "c"), RunStates.Verified),
            ("v2", new RunVerdict(true, null, false, 8, "c", StartFresh: false, "d"), RunStates.Verified),
            ("v3", new RunVerdict(true, null, false, 9, "d", StartFresh: false, "e"), RunStates.Verified),
        };
        for (var i = 0; i < verdicts.Length; i++)
        {
            Assert.True(await store.TryAddRunAsync(verdicts[i].Id, "p", 0, [1, 2, 3], packed: false, now - (10 - i) * 1000, 0, 100));
            var claim = (await store.ClaimAsync("v", TimeSpan.FromMinutes(1), 3))!;
            Assert.Equal(verdicts[i].State, await store.CompleteAsync(claim, "v", verdicts[i].Verdict, now));
        }
        Assert.Equal(3, await store.DropRecordingsAsync(rejectedBeforeMs: now - 1000, keepPerPlayer: 1));

        var kept = await KeptAsync(store);
        // The newest, the best (the same run here), and the held one waiting for its review.
        Assert.Equal(["held", "v3"], kept);
    }

    [Fact]
    public async Task AVerificationLeavesNoFolderAndAKilledServersFoldersAreSweptAtStart()
    {
        using var folder = new TempFolder();
        var temp = Path.GetTempPath();
        // A process that has ended: its id names the folders of a server that was killed.
        using var gone = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
        gone.WaitForExit();
        var left = Path.Combine(temp, $"formdash-board-{gone.Id}-0123abcd");
        var deep = Path.Combine(left, "verify-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(deep);
        File.WriteAllText(Path.Combine(deep, "Data.json"), "{}");
        // Folders of other names, or of a process that runs, are not the sweep's.
        var alive = Path.Combine(temp, $"formdash-board-{Environment.ProcessId}-0123abcd");
        var other = Path.Combine(temp, $"formdash-board-{gone.Id}-not-ours");
        Directory.CreateDirectory(alive);
        Directory.CreateDirectory(other);
        try
        {
            await using var host = await BoardHost.StartAsync(new ServerOptions { DataDir = folder.At("board"), AllowBots = true, Verifiers = 2 });
            Assert.False(Directory.Exists(left), "the killed server's folder is still there");
            Assert.True(Directory.Exists(alive));
            Assert.True(Directory.Exists(other));

            var (_, token) = await host.RegisterAsync("Ana");
            var session = await host.PlayAsync(token, (ticket, started) => Recordings.BotRun(folder.At("ana"), ticket, started));
            Assert.Equal("verified", (await host.VerdictAsync(await host.SubmitRunAsync(token, null, session))).State);
            Assert.Empty(Directory.EnumerateFileSystemEntries(host.Worker.WorkRoot));
        }
        finally
        {
            Directory.Delete(alive);
            Directory.Delete(other);
        }
    }

    [Fact]
    public void AFolderIsRemovedOnlyWhenItIsOneTheServerMade()
    {
        using var folder = new TempFolder();
        var root = folder.Path;
        var name = WorkFolders.Named(RunVerifier.FolderPrefix);
        var made = WorkFolders.Make(root, RunVerifier.FolderPrefix);
        var outside = folder.At("outside");
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "kept.txt"), "kept");
        var link = Path.Combine(root, RunVerifier.FolderPrefix + new string('a', 32));
        Directory.CreateSymbolicLink(link, outside);

        foreach (var (what, path) in new[]
                 {
                     ("an empty name", ""), ("the root itself", root), ("the root with a separator", root + Path.DirectorySeparatorChar),
                     ("its parent", Path.GetDirectoryName(root)!), ("a folder of another name", outside),
                     ("a made folder's name below another folder", Path.Combine(outside, Path.GetFileName(made))),
                     ("a way up and back", Path.Combine(made, "..", "..", Path.GetFileName(root))),
                 })
        {
            Assert.False(WorkFolders.IsOwn(path, root, name), what);
            Assert.False(WorkFolders.Remove(path, root, name), what);
        }
        Assert.True(Directory.Exists(root) && File.Exists(Path.Combine(outside, "kept.txt")));
        // A link of a made folder's name goes, and what it points to stays.
        Assert.True(WorkFolders.Remove(link, root, name));
        Assert.False(Directory.Exists(link));
        Assert.True(File.Exists(Path.Combine(outside, "kept.txt")));
        Assert.True(WorkFolders.Remove(made, root, name));
        Assert.False(Directory.Exists(made));
    }

    [Fact]
    public Task TwentySubmissionsAtOnceKeepALimitOfTwelve() => AtOnceAsync(folder => new ServerOptions { DataDir = folder.At("board") });

    [PostgresFact]
    public async Task TwentySubmissionsAtOnceKeepALimitOfTwelveOnPostgres()
    {
        await using var database = new PostgresTests.Database();
        await AtOnceAsync(_ => new ServerOptions { Postgres = database.Connection });
    }

    private async Task AtOnceAsync(Func<TempFolder, ServerOptions> options)
    {
        using var folder = new TempFolder();
        await using var host = await BoardHost.StartAsync(options(folder) with { AllowBots = true, RunsPerMinute = 12, Verifiers = 1 });
        var (_, token) = await host.RegisterAsync("Ana");
        // Twenty sessions of a second each, every one on a ticket of its own (a session counts once).
        var tickets = (await host.TicketsAsync(token, 16)).Concat(await host.TicketsAsync(token, 4)).ToList();
        var sessions = tickets.Select(t => BoardHost.Gzip(Recordings.OnTicket(Forge.Idle(60), t, t.IssuedMs + 1000))).ToList();
        host.Clock.Advance(TimeSpan.FromSeconds(5));
        using var start = new ManualResetEventSlim();
        var sending = sessions.Select(packed => Task.Run(async () =>
        {
            var content = new ByteArrayContent(packed);
            content.Headers.ContentEncoding.Add("gzip");
            using var request = new HttpRequestMessage(HttpMethod.Post, $"/api/runs?score={_bot.Best}") { Content = content };
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            start.Wait();
            using var response = await host.Http.SendAsync(request);
            return response.StatusCode;
        })).ToList();
        start.Set();
        var statuses = await Task.WhenAll(sending);
        Assert.Equal(12, statuses.Count(s => s == HttpStatusCode.Accepted));
        Assert.Equal(8, statuses.Count(s => s == HttpStatusCode.TooManyRequests));
        Assert.Equal(12, (await host.Store.RunCountsAsync()).Values.Sum());
    }
}
