using System.Diagnostics;
using System.Net.Http.Json;
using FormDash.Headless;
using Microsoft.Data.Sqlite;

namespace FormDash.Server.Tests;

/// <summary>How the verifiers take, hold and give back runs, watched through a judgement the test holds (so the
/// sessions sent are the fixture's bot session put on tickets of their own, never replayed): one
/// player's runs one at a time (on either store, across servers), a verdict whose lease was lost written nowhere,
/// failures of every kind ending their verification only and three of them a rejection (the server's own full disk
/// not counted against the run), a run let go on stop
/// without an attempt counted, leases of a server that died freed at restart, runs whose attempts are used up
/// rejected without a claim, idle verifiers that sleep.</summary>
public sealed class VerifierScheduleTests : IClassFixture<BoardApiTests.Bot>
{
    private readonly BoardApiTests.Bot _bot;

    public VerifierScheduleTests(BoardApiTests.Bot bot) => _bot = bot;

    private static ServerOptions Sqlite(TempFolder folder, int verifiers) =>
        new() { DataDir = folder.At("board"), AllowBots = true, RunsPerMinute = 1000, Verifiers = verifiers };

    private static SqliteConnection Open(TempFolder folder)
    {
        var connection = new SqliteConnection($"Data Source={folder.At("board/" + SqliteBoardStore.FileName)};Pooling=False");
        connection.Open();
        return connection;
    }

    private static long Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToInt64(command.ExecuteScalar());
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    [Fact]
    public Task OnePlayersRunsAreVerifiedOneAtATime() => OneAtATimeAsync(folder => Sqlite(folder, verifiers: 3), servers: 1);

    [PostgresFact]
    public async Task OnePlayersRunsAreVerifiedOneAtATimeAcrossServersSharingPostgres()
    {
        await using var database = new PostgresTests.Database();
        await OneAtATimeAsync(_ => new ServerOptions { Postgres = database.Connection, AllowBots = true, RunsPerMinute = 1000, Verifiers = 2 }, servers: 2);
    }

    private async Task OneAtATimeAsync(Func<TempFolder, ServerOptions> options, int servers)
    {
        using var folder = new TempFolder();
        var judge = new GatedJudge();
        var hosts = new List<BoardHost>();
        for (var i = 0; i < servers; i++) hosts.Add(await BoardHost.StartAsync(options(folder), judge: judge.Judge));
        try
        {
            var host = hosts[0];
            var (slow, slowToken) = await host.RegisterAsync("Slow");
            var (_, otherToken) = await host.RegisterAsync("Other");
            var slowRuns = new List<string>();
            for (var i = 0; i < 3; i++) slowRuns.Add(await host.SubmitRunAsync(slowToken, _bot.Best, await host.OnTicketAsync(slowToken, _bot.Recording)));
            var other = await host.SubmitRunAsync(otherToken, _bot.Best, await host.OnTicketAsync(otherToken, _bot.Recording));

            // Three or four verifiers, two players: one run of each is taken, and the slow player's others wait.
            var first = await judge.NextAsync();
            var second = await judge.NextAsync();
            Assert.Equal(new[] { slowRuns[0], other }.Order(), new[] { first.Run.Id, second.Run.Id }.Order());
            Assert.False(await judge.AnotherWithinAsync(1.5), "a second run of one player was taken while the first was verified");

            // Once the slow player's run has its verdict, their next one is taken, and still one at a time.
            (first.Run.PlayerId == slow ? first : second).Stand(_bot.Best);
            var third = await judge.NextAsync();
            Assert.Equal(slowRuns[1], third.Run.Id);
            Assert.False(await judge.AnotherWithinAsync(1));
            third.Stand(_bot.Best);
            (await judge.NextAsync()).Stand(_bot.Best);
            (first.Run.PlayerId == slow ? second : first).Stand(_bot.Best);
            foreach (var run in slowRuns.Append(other)) Assert.Equal("verified", (await host.VerdictAsync(run)).State);
        }
        finally
        {
            foreach (var host in hosts) await host.DisposeAsync();
        }
    }

    [Fact]
    public async Task AVerdictWhoseLeaseWasLostIsWrittenNowhere()
    {
        using var folder = new TempFolder();
        var judge = new GatedJudge();
        await using var host = await BoardHost.StartAsync(Sqlite(folder, verifiers: 2), judge: judge.Judge);
        var (_, token) = await host.RegisterAsync("Ana");
        var run = await host.SubmitRunAsync(token, _bot.Best, await host.OnTicketAsync(token, _bot.Recording));
        var held = await judge.NextAsync();

        // The lease runs out while the first verifier still plays (as for a server that stalled): the other takes it.
        using (var db = Open(folder)) Execute(db, "UPDATE runs SET lease_until_ms = 0");
        var taken = await judge.NextAsync();
        Assert.Equal(run, taken.Run.Id);
        Assert.Equal(2, taken.Run.Attempts);

        // The first verifier's verdict (the run stands, a best) comes late and is written nowhere.
        held.Stand(_bot.Best);
        await Task.Delay(300);
        Assert.Equal("pending", (await host.GetJsonAsync($"/api/runs/{run}")).GetProperty("state").GetString());
        Assert.Empty((await host.GetJsonAsync("/api/leaderboard")).GetProperty("entries").EnumerateArray());

        // The holder's verdict stands alone.
        taken.Reject("the holder's verdict");
        Assert.Equal(("rejected", "the holder's verdict", false), await host.VerdictAsync(run));
        Assert.Empty((await host.GetJsonAsync("/api/leaderboard")).GetProperty("entries").EnumerateArray());
        Assert.Equal(1, host.Worker.Verdicts);
    }

    [Fact]
    public async Task EveryFailureEndsItsVerificationOnlyAndThreeOfThemARejection()
    {
        using var folder = new TempFolder();
        var judge = new GatedJudge();
        Exception[] failures = [new OutOfMemoryException(), new InvalidOperationException("a fault"), new InsufficientExecutionStackException(),
            new IOException("the disk failed")];
        var always = "";
        var names = failures.Select((e, i) => $"Player {i}").Append("Unlucky").Append("Patient").ToList();
        var ids = new Dictionary<string, int>();
        var diskFull = 0;
        judge.Auto = call =>
        {
            var who = ids[call.Run.PlayerId];
            if (who == failures.Length) call.Fail(new InvalidOperationException("fails every time"));
            // The server's own disk full, five times over: the run's fault none of them.
            else if (who == failures.Length + 1) { if (++diskFull <= 5) call.Fail(new IOException("No space left on device", 28)); else call.Stand(_bot.Best); }
            else if (call.Run.Attempts == 1) call.Fail(failures[who]);
            else call.Stand(_bot.Best);
        };
        await using var host = await BoardHost.StartAsync(Sqlite(folder, verifiers: 2), judge: judge.Judge);
        var runs = new List<string>();
        for (var i = 0; i < names.Count; i++)
        {
            var (id, token) = await host.RegisterAsync(names[i]);
            ids[id] = i;
            runs.Add(await host.SubmitRunAsync(token, _bot.Best, await host.OnTicketAsync(token, _bot.Recording)));
            if (i == failures.Length) always = runs[^1];
        }

        // Each failing kind cost its run one attempt; the second verified it.
        foreach (var run in runs.Take(failures.Length)) Assert.Equal("verified", (await host.VerdictAsync(run)).State);
        // The run that fails every time is rejected with the reason after its third attempt, and not taken again.
        Assert.Equal(("rejected", VerificationWorker.ExhaustedReason, false), await host.VerdictAsync(always));
        Assert.Equal(3, judge.All.Count(c => c.Run.Id == always));
        Assert.Equal("verified", (await host.VerdictAsync(runs[^1])).State);
        Assert.Equal(6, judge.All.Count(c => c.Run.Id == runs[^1]));
        Assert.Equal(failures.Length * 2 + 3 + 6, judge.All.Count);
        Assert.Equal(failures.Length + 3, host.Worker.Failures);
        Assert.Equal(System.Net.HttpStatusCode.OK, (await host.Http.GetAsync("/health")).StatusCode);
    }

    [Fact]
    public async Task ARunIsLetGoOnStopUncountedAndALeaseOfADeadServerIsFreedAtRestart()
    {
        using var folder = new TempFolder();
        var judge = new GatedJudge();
        string run;
        await using (var host = await BoardHost.StartAsync(Sqlite(folder, verifiers: 1), judge: judge.Judge))
        {
            var (_, token) = await host.RegisterAsync("Ana");
            run = await host.SubmitRunAsync(token, _bot.Best, await host.OnTicketAsync(token, _bot.Recording));
            await judge.NextAsync();
            await host.StopAsync();
        }
        using (var db = Open(folder))
        {
            Assert.Equal(0, Scalar(db, "SELECT attempts FROM runs"));
            Assert.Equal(1, Scalar(db, "SELECT COUNT(*) FROM runs WHERE state = 'pending' AND lease_owner IS NULL AND lease_until_ms IS NULL"));
            // Now as a server that was killed mid-verification leaves it: its lease held far ahead.
            Execute(db, "UPDATE runs SET lease_owner = 'gone/1/dead/1', lease_until_ms = 99999999999999, attempts = 1");
        }
        var next = new GatedJudge { Auto = call => call.Stand(_bot.Best) };
        await using var again = await BoardHost.StartAsync(Sqlite(folder, verifiers: 1), judge: next.Judge);
        Assert.Equal("verified", (await again.VerdictAsync(run)).State);
        Assert.Equal(2, Assert.Single(next.All).Run.Attempts);
    }

    [Fact]
    public async Task ARunWhoseAttemptsAreUsedUpIsRejectedAtStartWithoutAClaim()
    {
        using var folder = new TempFolder();
        string run;
        await using (var host = await BoardHost.StartAsync(Sqlite(folder, verifiers: 1), judge: new GatedJudge().Judge))
        {
            var (_, token) = await host.RegisterAsync("Ana");
            run = await host.SubmitRunAsync(token, _bot.Best, await host.OnTicketAsync(token, _bot.Recording));
        }
        using (var db = Open(folder)) Execute(db, $"UPDATE runs SET attempts = {VerificationWorker.MaxAttempts}, lease_owner = 'gone/1', lease_until_ms = 1");
        var judge = new GatedJudge { Auto = call => call.Stand() };
        await using var again = await BoardHost.StartAsync(Sqlite(folder, verifiers: 2), judge: judge.Judge);
        Assert.Equal(("rejected", VerificationWorker.ExhaustedReason, false), await again.VerdictAsync(run));
        Assert.Empty(judge.All);
    }

    [Fact]
    public async Task ASessionSentAgainWhileItIsVerifiedIsRefusedAndThePlayersNextWaitsItsTurn()
    {
        using var folder = new TempFolder();
        var judge = new GatedJudge();
        await using var host = await BoardHost.StartAsync(Sqlite(folder, verifiers: 3), judge: judge.Judge);
        var (_, token) = await host.RegisterAsync("Ana");
        var (_, otherToken) = await host.RegisterAsync("Bo");
        var first = await host.OnTicketAsync(token, _bot.Recording);
        var run = await host.SubmitRunAsync(token, _bot.Best, first);
        var held = await judge.NextAsync();
        Assert.Equal(run, held.Run.Id);

        // The same bytes again while a verifier holds their run (a client that did not hear the answer): 409 with the
        // run that holds the session, no second run, and no second verification.
        var again = await host.SubmitAsync(token, _bot.Best, first);
        Assert.Equal(System.Net.HttpStatusCode.Conflict, again.StatusCode);
        Assert.Equal(run, (await again.Content.ReadFromJsonAsync<ConflictBody>())!.Run);
        // The player's next session is kept but waits for the first's verdict; another player's is taken meanwhile.
        var next = await host.SubmitRunAsync(token, _bot.Best, await host.OnTicketAsync(token, _bot.Recording));
        var other = await host.SubmitRunAsync(otherToken, _bot.Best, await host.OnTicketAsync(otherToken, _bot.Recording));
        var otherCall = await judge.NextAsync();
        Assert.Equal(other, otherCall.Run.Id);
        Assert.False(await judge.AnotherWithinAsync(1), "a second run of the player was taken beside the one verified");
        Assert.Equal(3, (await host.Store.RunCountsAsync()).Values.Sum());

        held.Stand(_bot.Best);
        otherCall.Stand(_bot.Best);
        var nextCall = await judge.NextAsync();
        Assert.Equal(next, nextCall.Run.Id);
        nextCall.Stand(_bot.Best);
        foreach (var id in new[] { run, next, other }) Assert.Equal("verified", (await host.VerdictAsync(id)).State);
        // Sent once more after its verdict, still the one run.
        Assert.Equal(System.Net.HttpStatusCode.Conflict, (await host.SubmitAsync(token, _bot.Best, first)).StatusCode);
        Assert.Equal(3, judge.All.Count);
    }

    [Fact]
    public async Task APlayersNextSessionWaitsForTheVerdictOfOneWhoseAttemptsAreUsedUp()
    {
        using var folder = new TempFolder();
        var judge = new GatedJudge();
        await using var host = await BoardHost.StartAsync(Sqlite(folder, verifiers: 2), judge: judge.Judge);
        var (_, token) = await host.RegisterAsync("Ana");
        var first = await host.SubmitRunAsync(token, _bot.Best, await host.OnTicketAsync(token, _bot.Recording));
        var second = await host.SubmitRunAsync(token, _bot.Best, await host.OnTicketAsync(token, _bot.Recording));
        var held = await judge.NextAsync();
        Assert.Equal(first, held.Run.Id);

        // The first session's last attempt ends with its server (as a killed server leaves it): no lease holds the
        // player's runs now, but the first is still pending, so the second waits until the first is rejected for its
        // attempts, and the player's chain is judged in the order it was sent.
        string? firstAtSecond = null;
        judge.Auto = call => firstAtSecond = host.Store.RunAsync(first).GetAwaiter().GetResult()!.State;
        using (var db = Open(folder))
            Execute(db, $"UPDATE runs SET attempts = {VerificationWorker.MaxAttempts}, lease_owner = 'gone/1/dead/1', lease_until_ms = 0 WHERE id = '{first}'");
        var next = await judge.NextAsync();
        Assert.Equal(second, next.Run.Id);
        Assert.Equal(RunStates.Rejected, firstAtSecond);
        held.Stand(_bot.Best);
        next.Stand(_bot.Best);
        Assert.Equal(("rejected", VerificationWorker.ExhaustedReason, false), await host.VerdictAsync(first));
        Assert.Equal("verified", (await host.VerdictAsync(second)).State);
    }

    [Fact]
    public async Task AClaimTakesAPlayersRunsInOrderAndNoneBesideALiveLease()
    {
        using var folder = new TempFolder();
        var store = new SqliteBoardStore(folder.At("board"));
        await using var _ = store;
        await ClaimRulesAsync(store, sql =>
        {
            using var db = Open(folder);
            Execute(db, sql);
            return Task.CompletedTask;
        });
    }

    [PostgresFact]
    public async Task AClaimTakesAPlayersRunsInOrderAndNoneBesideALiveLeaseOnPostgres()
    {
        await using var database = new PostgresTests.Database();
        await using var store = new PostgresBoardStore(database.Connection);
        await ClaimRulesAsync(store, async sql =>
        {
            await using var db = new Npgsql.NpgsqlConnection(database.Connection);
            await db.OpenAsync();
            await using var command = new Npgsql.NpgsqlCommand(sql, db);
            await command.ExecuteNonQueryAsync();
        });
    }

    /// <summary>Two players, Ana with an older and a younger run: a claim takes a player's runs in the order they were
    /// sent, and none of a player one of whose runs holds a live lease, even an older one (a younger run taken by a
    /// server whose clock was behind when it was sent).</summary>
    private static async Task ClaimRulesAsync(BoardStore store, Func<string, Task> execute)
    {
        await store.MigrateAsync();
        var lease = TimeSpan.FromMinutes(1);
        foreach (var name in new[] { "Ana", "Bo" }) Assert.True(await store.AddPlayerAsync(name, name, PlayerNames.Key(name), "hash-" + name, 0));
        Assert.True(await store.TryAddRunAsync("ana-old", "Ana", 1, [1], packed: false, 1000, 0, 100));
        Assert.True(await store.TryAddRunAsync("ana-young", "Ana", 2, [1], packed: false, 2000, 0, 100));
        Assert.True(await store.TryAddRunAsync("bo", "Bo", 3, [1], packed: false, 3000, 0, 100));

        // Ana's younger run holds a live lease: neither of hers is taken, Bo's is.
        await execute("UPDATE runs SET lease_owner = 'behind/1', lease_until_ms = 99999999999999, attempts = 1 WHERE id = 'ana-young'");
        Assert.Equal("bo", (await store.ClaimAsync("v/1", lease, VerificationWorker.MaxAttempts))!.Id);
        Assert.Null(await store.ClaimAsync("v/2", lease, VerificationWorker.MaxAttempts));

        // Once that lease is let go, the older goes first, and the younger waits for its verdict.
        await store.ReleaseAsync("ana-young", "behind/1", countAttempt: false);
        var old = (await store.ClaimAsync("v/2", lease, VerificationWorker.MaxAttempts))!;
        Assert.Equal("ana-old", old.Id);
        Assert.Null(await store.ClaimAsync("v/3", lease, VerificationWorker.MaxAttempts));
        Assert.Equal(RunStates.Verified, await store.CompleteAsync(old, "v/2", new RunVerdict(true, null, false, 1, "fresh", StartFresh: true, "end"), 5000));
        Assert.Equal("ana-young", (await store.ClaimAsync("v/3", lease, VerificationWorker.MaxAttempts))!.Id);
    }

    [Fact]
    public async Task IdleVerifiersSleepBetweenLooks()
    {
        using var folder = new TempFolder();
        await using var host = await BoardHost.StartAsync(Sqlite(folder, verifiers: 4));
        var clock = Stopwatch.StartNew();
        var before = host.Worker.Claims;
        await Task.Delay(2000);
        // Every verifier looks now and then (on a loaded machine perhaps later than the two seconds), and never more
        // often than its wait allows, however long the watch took.
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (host.Worker.Claims - before < 4 && DateTime.UtcNow < until) await Task.Delay(50);
        var looks = host.Worker.Claims - before;
        var bound = 4 * (clock.Elapsed / VerificationWorker.IdleWait + 2);
        Assert.InRange(looks, 4, bound);
    }
}
